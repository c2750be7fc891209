/*
 * Checks that the shipped monetization and mediation files load with the expected settings, and
 * that damaged ones are refused with a ContentException that says where the trouble is. The
 * bad-file tests read the shipped text, swap one fragment in memory and hand the result to Parse,
 * so the files on disk stay as they are. Their rows quote that text exactly, so changing a quoted
 * value or its spacing in a shipped file means changing the row too.
 */
using Ironweb.Game.Ads;

using Ironweb.Game.Content;

namespace Ironweb.Game.Tests.Ads;

public sealed class AdContentTests
{
    [Fact]
    public void The_shipped_files_load_with_the_authored_switches_and_settings()
    {
        var data = MonetizationData.LoadShipped();
        // The PC document ships with real units and the authored fill rates, not the networks' test mode.
        Assert.False(data.isTesting);
        Assert.Equal((1, 2, 3, 0), (data.FirstPriorityInterstitial, data.SecondPriorityInterstitial, data.ThirdPriorityInterstitial, data.FourthPriorityInterstitial));
        Assert.True(data.OtherBanner && data.GamePlayBanner && data.RewardedVideo);
        // Each load gives a new object, so changing one copy's fields does not alter the object
        // another caller holds.
        Assert.NotSame(data, MonetizationData.LoadShipped());

        var mediation = MediationContent.LoadShipped();
        Assert.Equal("SecondNetwork", mediation.SecondNetworkToken);
        Assert.Equal(string.Empty, mediation.RemoteConfigUrl);
        Assert.Equal((320, 50, 300, 250), (mediation.BannerWidth, mediation.BannerHeight, mediation.BigBannerWidth, mediation.BigBannerHeight));
        Assert.Contains(mediation.InterstitialTestID, mediation.FirstNetwork.TestUnits);
        Assert.Contains(mediation.RewardedTestID, mediation.FirstNetwork.TestUnits);
        Assert.Contains(mediation.BannerTestID, mediation.FirstNetwork.TestUnits);
        // Both banner sizes share one test ID, so the check above that it is among the first
        // network's test units covers the big banner as well.
        Assert.Equal(mediation.BannerTestID, mediation.BigBannerTestID);
        Assert.Contains("rewardedVideo", mediation.SecondNetwork.RewardedPlacements);
        Assert.Contains("bannerPlacement", mediation.SecondNetwork.BannerPlacements);
    }

    private static string ShippedSwitches => File.ReadAllText(Path.Combine(MonetizationData.ContentFolder, MonetizationData.FileName));

    private static string ShippedMediation => File.ReadAllText(Path.Combine(MonetizationData.ContentFolder, MediationContent.FileName));

    /// <summary>
    /// Each row holds the text to find, its replacement, the field to be named and part of the
    /// problem. The last row drops a comma, which breaks the JSON itself, so "(file)" is reported
    /// in place of a field. A misspelt or repeated field is an error too, not something passed
    /// over.
    /// </summary>
    public static TheoryData<string, string, string, string> BadSwitches => new()
    {
        { "\"OtherBanner\": true", "\"OtherBanner\": \"yes\"", "OtherBanner", "true or false" },
        { "\"OtherBanner\": true,", "", "OtherBanner", "missing" },
        { "\"FirstPriorityBanner\": 1", "\"FirstPriorityBanner\": 4", "FirstPriorityBanner", "from 0 to 3" },
        { "\"FirstPriorityBanner\": 1", "\"FirstPriorityBanner\": 1.5", "FirstPriorityBanner", "whole number" },
        { "\"isTesting\": false,", "\"isTesting\": false, \"isTesting\": true,", "isTesting", "twice" },
        { "\"isTesting\": false,", "\"isTesting\": false, \"OtherBaner\": true,", "OtherBaner", "not a field" },
        { "\"isTesting\": false,", "\"isTesting\": false", "(file)", "not readable JSON" },
    };

    [Theory]
    [MemberData(nameof(BadSwitches))]
    public void A_bad_switches_file_names_the_file_and_the_field(string find, string replace, string field, string problem)
    {
        var text = ShippedSwitches;
        // Replace returns the text unchanged when nothing matches, so without this check an
        // outdated row would fail only as a missing exception, hiding the cause.
        Assert.Contains(find, text, StringComparison.Ordinal);
        // Parse works on the text it is given; the name beside it is there to be reported, and
        // comes back as the error's File.
        var error = Assert.Throws<ContentException>(() => MonetizationData.Parse(text.Replace(find, replace, StringComparison.Ordinal), "monetization.json"));
        Assert.Equal("monetization.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"monetization.json: {field}: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fields are named by their full dotted path, down to a key inside a map, as in
    /// unitFillRates.a. The defaultPlacement row is reported against bannerPlacements, not the
    /// value that was edited, because the fault shows up between the two settings.
    /// </summary>
    public static TheoryData<string, string, string> BadMediation => new()
    {
        { "\"BannerWidth\": 320", "\"BannerWidth\": 0", "manager.BannerWidth" },
        { "\"secondNetworkToken\": \"SecondNetwork\"", "\"secondNetworkToken\": \"\"", "remoteConfiguration.secondNetworkToken" },
        { "\"url\": \"\"", "\"url\": \"not an address\"", "remoteConfiguration.url" },
        { "\"fillRate\": 0.9,", "\"fillRate\": 1.5,", "simulation.firstNetwork.fillRate" },
        { "\"unitFillRates\": {}", "\"unitFillRates\": {\"a\": -1}", "simulation.firstNetwork.unitFillRates.a" },
        { "\"defaultPlacement\": \"video\"", "\"defaultPlacement\": \"rewardedVideo\"", "simulation.secondNetwork.bannerPlacements" },
        { "\"viewerCloseSeconds\": 1.5,", "", "simulation.viewerCloseSeconds" },
    };

    [Theory]
    [MemberData(nameof(BadMediation))]
    public void A_bad_mediation_file_names_the_field(string find, string replace, string field)
    {
        var text = ShippedMediation;
        Assert.Contains(find, text, StringComparison.Ordinal);
        var error = Assert.Throws<ContentException>(() => MediationContent.Parse(text.Replace(find, replace, StringComparison.Ordinal), "mediation.json"));
        // The whole path must match, so naming just the last part, such as fillRate, would not
        // pass.
        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // The folder is not created here, so the load has no file to open. The error must carry
        // the full path that was passed in.
        var path = Path.Combine(Path.GetTempPath(), "no-such-folder-ironweb", "monetization.json");
        var error = Assert.Throws<ContentException>(() => MonetizationData.Load(path));
        Assert.Equal(path, error.File);
        Assert.Contains("missing", error.Problem, StringComparison.Ordinal);
    }
}
