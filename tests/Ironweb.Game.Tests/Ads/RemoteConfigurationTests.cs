/*
 * Drives ServerIntegrationManager against loopback servers and checks what ends up in the
 * MonetizationData record it fills. Load adds a configured manager to a fresh engine, and the
 * tests then compare the record and the captured log with what the answer should give. Three
 * outcomes are kept apart: a readable document writes each field by its own rule, an empty answer
 * or failed download writes the defaults, and an unreadable document leaves the record alone. Most
 * tests start from the record built by Opposite, so that a missing write and an unwanted one both
 * show. One further test goes through a whole launch to see the downloaded switch reach the menu
 * banner.
 */
using System.Diagnostics;
using System.Text;
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Objects;
using Ironweb.Game.Ads;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Tests.Net;

namespace Ironweb.Game.Tests.Ads;

public sealed class RemoteConfigurationTests
{
    /// <summary>Every field the opposite of what the defaults of a failed download would give, so each write shows.</summary>
    private static MonetizationData Opposite()
    {
        // The priorities hold 9 because the expected results in this class lie between 0 and 3, so
        // a field still at 9 was not written.
        var data = new MonetizationData
        {
            isTesting = true,
            FirstPriorityInterstitial = 9,
            SecondPriorityInterstitial = 9,
            ThirdPriorityInterstitial = 9,
            FourthPriorityInterstitial = 9,
            FirstPriorityBanner = 9,
            SecondPriorityBanner = 9,
            FirstPriorityRewarded = 9,
            SecondPriorityRewarded = 9,
            ThirdPriorityRewarded = 9,
            FourthPriorityRewarded = 9,
        };
        return data;
    }

    /// <summary>
    /// These are field names of MonetizationData, not names in the document. The two differ in
    /// places: the document's MainMenuInterstitial sets MenuButtonInterstitial, and its Rewarded
    /// sets RewardedVideo.
    /// </summary>
    private static readonly string[] Switches =
    [
        "PlayButtonInterstitial", "LevelButtonInterstitial", "LevelCompleteInterstitial", "LevelFailInterstitial", "PauseButtonInterstitial",
        "MenuButtonInterstitial", "GamePlayBanner", "OtherBanner", "RewardedVideo", "FirstLoadingSceneBB", "MainMenuSceneBB",
        "LoadingSceneBB", "PausePanelBB", "LevelCompletePanelBB", "LevelFailPanelBB", "OtherSceneBB",
    ];

    /// <summary>
    /// The lookup is by name at run time and finds public fields only, so a renamed field, or one
    /// turned into a property, still compiles and then fails here with a null reference.
    /// </summary>
    private static object Field(MonetizationData data, string name) => typeof(MonetizationData).GetField(name)!.GetValue(data)!;

    /// <summary>
    /// No frame is run before the tuple is returned, yet callers assert on the record straight
    /// away: the download must be finished, or given up, by the time AddComponent returns. Pass a
    /// record to start from something other than Opposite.
    /// </summary>
    private static (ServerIntegrationManager Loader, MonetizationData Data, GameEngine Engine) Load(string url, MonetizationData? data = null, float deadline = 1.5f)
    {
        var engine = GameEngine.Reset();
        data ??= Opposite();
        // The settings go into the initializer so that they are in place before the component
        // joins its object; setting URL afterwards would come too late for the load.
        var loader = engine.CreateObject("config").AddComponent(new ServerIntegrationManager
        {
            URL = url,
            MData = data,
            SecondNetworkToken = "SecondNetwork",
            DeadlineSeconds = deadline,
            MaxBytes = 64 * 1024,
        });
        return (loader, data, engine);
    }

    /// <summary>
    /// Expects the record a download without usable content leaves behind: testing off, priorities
    /// in order with the last slot at 0, and every listed switch on. The switch name is passed as
    /// the failure message, since the loop would otherwise not say which one was wrong.
    /// </summary>
    private static void AssertDefaults(MonetizationData data)
    {
        Assert.False(data.isTesting);
        Assert.Equal((1, 2, 3, 0), (data.FirstPriorityInterstitial, data.SecondPriorityInterstitial, data.ThirdPriorityInterstitial, data.FourthPriorityInterstitial));
        Assert.Equal((1, 0), (data.FirstPriorityBanner, data.SecondPriorityBanner));
        Assert.Equal((1, 2, 3, 0), (data.FirstPriorityRewarded, data.SecondPriorityRewarded, data.ThirdPriorityRewarded, data.FourthPriorityRewarded));
        foreach (var name in Switches)
            Assert.True((bool)Field(data, name), name);
    }

    /// <summary>
    /// Compares every public field with a newly built Opposite record, so it holds only for a
    /// record that began as Opposite, which is what Load uses when given none.
    /// </summary>
    private static void AssertUntouched(MonetizationData data)
    {
        var fresh = Opposite();
        foreach (var field in typeof(MonetizationData).GetFields())
            Assert.Equal(field.GetValue(fresh), field.GetValue(data));
    }

    /// <summary>
    /// Each row is a document, the field to look at and its expected value. High, Med and Low give
    /// 1, 2 and 3, the second network's token gives 0, and case matters: "high" matches nothing, so
    /// SecondPriorityInterstitial falls back to its default of 2. For banners Admob gives 1, while
    /// "admob" leaves the second banner at its default 0. Only the exact "true" turns isTesting on,
    /// and only the exact "false" turns a switch off; null, an empty string or another spelling
    /// leaves the switch on.
    /// </summary>
    public static TheoryData<string, string, object> Rules => new()
    {
        { """{"SecondPriorityInterstitial":"High"}""", "SecondPriorityInterstitial", 1 },
        { """{"SecondPriorityInterstitial":"high"}""", "SecondPriorityInterstitial", 2 },
        { """{"FirstPriorityInterstitial":"Med"}""", "FirstPriorityInterstitial", 2 },
        { """{"FourthPriorityInterstitial":"Low"}""", "FourthPriorityInterstitial", 3 },
        { """{"FirstPriorityRewarded":"SecondNetwork"}""", "FirstPriorityRewarded", 0 },
        { """{"FirstPriorityRewarded":"secondnetwork"}""", "FirstPriorityRewarded", 1 },
        { """{"ThirdPriorityRewarded":"Admob"}""", "ThirdPriorityRewarded", 3 },
        { """{"FirstPriorityBanner":"SecondNetwork"}""", "FirstPriorityBanner", 0 },
        { """{"SecondPriorityBanner":"Admob"}""", "SecondPriorityBanner", 1 },
        { """{"SecondPriorityBanner":"admob"}""", "SecondPriorityBanner", 0 },
        { """{"FirstPriorityBanner":"High"}""", "FirstPriorityBanner", 1 },
        { """{"isTesting":"true"}""", "isTesting", true },
        { """{"isTesting":"TRUE"}""", "isTesting", false },
        { """{"isTesting":"false"}""", "isTesting", false },
        { """{"OtherBanner":"false"}""", "OtherBanner", false },
        { """{"OtherBanner":"FALSE"}""", "OtherBanner", true },
        { """{"OtherBanner":""}""", "OtherBanner", true },
        { """{"OtherBanner":null}""", "OtherBanner", true },
        { """{"GamePlayBanner":"false"}""", "OtherBanner", true },
        { """{"MainMenuInterstitial":"false"}""", "MenuButtonInterstitial", false },
        { """{"MenuButtonInterstitial":"false"}""", "MenuButtonInterstitial", true },
        { """{"Rewarded":"false"}""", "RewardedVideo", false },
        { """{"ExitPanelBB":"false","OtherSceneBB":"false"}""", "MainMenuSceneBB", true },
        { """{"ExitPanelBB":"false","OtherSceneBB":"false"}""", "OtherSceneBB", false },
        { """{"unknown":{"deep":[1,2,{"x":true}]},"LevelFailPanelBB":"false"}""", "LevelFailPanelBB", false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_field_is_written_by_its_string_rule(string document, string field, object expected)
    {
        // With an empty address the manager downloads nothing and leaves its record alone, so the
        // call to Apply below is the only write to the record put in here.
        var (loader, _, _) = Load("");
        var data = Opposite();
        loader.MData = data;
        loader.Apply(document);
        Assert.Equal(expected, Field(data, field));
    }

    [Theory]
    [InlineData(200)]
    [InlineData(204)]
    public void An_empty_answer_says_so_in_the_log_and_writes_every_default(int status)
    {
        // A 204 reply has no body, so only its head is written by hand; the 200 case sends a body
        // of zero length. Both count as empty, unlike a body of blanks, which Unreadable lists as
        // a document that cannot be read.
        using var server = status == 204
            ? LoopbackServer.Raw(async (stream, token) => await LoopbackServer.WriteHead(stream, 204, "", token))
            : LoopbackServer.Answering(200, "");
        var (_, data, engine) = Load(server.Url);
        AssertDefaults(data);
        Assert.True(engine.Log.Capture.Contains($"ads config: the answer from {server.Url} is empty; the defaults apply"));
    }

    [Fact]
    public void An_empty_answer_writes_every_default_whatever_the_record_held_and_no_address_leaves_the_authored_record()
    {
        // The shipped record has switches that are off where the defaults would turn them on, so
        // finding them still off shows that nothing was written.
        var (_, authored, engine) = Load("", MonetizationData.LoadShipped());
        Assert.False(authored.PauseButtonInterstitial); // the shipped PC choice stands
        Assert.False(authored.MainMenuSceneBB);
        Assert.True(engine.Log.Capture.Contains("ads config: no address configured; the authored switches stand"));

        using var server = LoopbackServer.Answering(200, "");
        // This second Load resets the engine and starts from Opposite, so the defaults seen next
        // come from the empty answer and not from the shipped record.
        var (_, fromServer, _) = Load(server.Url);
        AssertDefaults(fromServer);
    }

    [Fact]
    public void A_good_document_from_the_server_is_applied_field_by_field()
    {
        const string document = """
            {"isTesting":"false","FirstPriorityInterstitial":"Low","SecondPriorityInterstitial":"SecondNetwork",
             "ThirdPriorityInterstitial":"High","FourthPriorityInterstitial":"Med","FirstPriorityBanner":"SecondNetwork",
             "OtherBanner":"false","PausePanelBB":"false","Rewarded":"true","ExitPanelBB":"true","extra":"ignored"}
            """;
        using var server = LoopbackServer.Answering(200, document);
        var (_, data, engine) = Load(server.Url);
        // Low, SecondNetwork, High and Med give 3, 0, 1 and 2. The order differs from the default
        // 1, 2, 3, 0 in every slot, so a field that merely fell back would be noticed.
        Assert.Equal((3, 0, 1, 2), (data.FirstPriorityInterstitial, data.SecondPriorityInterstitial, data.ThirdPriorityInterstitial, data.FourthPriorityInterstitial));
        Assert.Equal(0, data.FirstPriorityBanner);
        Assert.False(data.OtherBanner);
        Assert.False(data.PausePanelBB);
        // The document does not name this switch; a missing name gives the default, on, and does
        // not keep what the record held.
        Assert.True(data.LevelFailPanelBB);
        Assert.True(data.RewardedVideo);
        Assert.True(engine.Log.Capture.Contains($"ads config: applied the document from {server.Url}"));
    }

    /// <summary>
    /// The rows cover broken syntax, a root that is not an object, values that are not strings, a
    /// repeated name, text after the object, blanks only, and escapes holding half a surrogate pair
    /// in a value or a name. Forty nested arrays are refused even under an ignored name, whereas
    /// Rules has a shallow unknown value that is skipped.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "not json at all",
        "{\"OtherBanner\":\"false\"",
        "[\"OtherBanner\",\"false\"]",
        "\"OtherBanner\"",
        "{\"OtherBanner\":false}",
        "{\"FirstPriorityBanner\":1}",
        "{\"OtherBanner\":[\"false\"]}",
        "{\"OtherBanner\":\"false\",\"OtherBanner\":\"true\"}",
        "{\"extra\":" + new string('[', 40) + new string(']', 40) + "}",
        "{\"OtherBanner\":\"false\"} {}",
        "   ",
        "{\"OtherBanner\":\"\\uD800\"}",
        "{\"OtherBanner\":\"\\uDC00x\"}",
        "{\"\\uD83D\":\"false\"}",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_document_that_cannot_be_read_changes_nothing_and_says_so_once(string body)
    {
        using var server = LoopbackServer.Answering(200, body);
        var (_, data, engine) = Load(server.Url);
        // The document must be checked to its end before the first write. With
        // `{"OtherBanner":"false"} {}`, applying the first object before seeing the second would
        // already have turned isTesting from true to false.
        AssertUntouched(data);
        var warnings = engine.Log.Capture.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        // Only the two ends of the line are fixed; the reason between them differs from row to row
        // and is left open.
        Assert.StartsWith($"ads config: the document from {server.Url} is not readable: ", warnings[0].Text, StringComparison.Ordinal);
        Assert.EndsWith("; the switches stay as they were", warnings[0].Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("status 500", "500")]
    [InlineData("status 404", "404")]
    [InlineData("10 MB body", "over the limit")]
    [InlineData("refused", "refused")]
    [InlineData("stalls after headers", "within 1 s")]
    public void A_failed_download_writes_the_defaults_with_one_line_and_ends_within_the_deadline(string answer, string named)
    {
        // The error replies and the oversized body carry a document that turns OtherBanner off.
        // The defaults want it on, so the test also shows that such a body is not applied. The
        // refused case has no server and yields null.
        using var server = answer switch
        {
            "status 500" => LoopbackServer.Answering(500, "{\"OtherBanner\":\"false\"}"),
            "status 404" => LoopbackServer.Answering(404, "{\"OtherBanner\":\"false\"}"),
            "10 MB body" => LoopbackServer.Answering(200, "{\"OtherBanner\":\"false\",\"pad\":\"" + new string('x', 10 * 1024 * 1024) + "\"}"),
            "stalls after headers" => LoopbackServer.StallingAfterHeaders(),
            _ => null,
        };
        // Nothing listens on the closed port, so the connection itself is refused. The address is
        // kept in a variable because the warning must quote it.
        var url = server?.Url ?? $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/ads.json";
        var watch = Stopwatch.StartNew();
        // The deadline of 1 second is also what the stalled case looks for in the warning, as
        // "within 1 s"; change the two together. The 10 MB body is far beyond the 64 KB that Load
        // allows.
        var (_, data, engine) = Load(url, deadline: 1f);
        watch.Stop();

        // A failed download overwrites the record with the defaults, whereas a document that
        // arrives but cannot be read leaves it as it was.
        AssertDefaults(data);
        var warnings = engine.Log.Capture.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.StartsWith($"ads config: the download from {url} failed: ", warnings[0].Text, StringComparison.Ordinal);
        Assert.Contains(named, warnings[0].Text, StringComparison.Ordinal);
        // Slack for a loaded machine; without a deadline a stalled server would hold the start for good.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 3.5);
    }

    [Theory]
    [InlineData("{\"OtherBanner\":\"false\"}", false)]
    [InlineData("{}", true)]
    public void The_address_given_at_launch_decides_whether_the_menus_show_the_banner(string document, bool bannerShown)
    {
        using var server = LoopbackServer.Answering(200, document);
        // The launch is held back because the address has to be in the session before Launch,
        // which makes the request.
        var game = GameFixture.Start(launch: false);
        game.Session.AdsConfigUrl = server.Url;
        IronwebGame.Launch(game.Engine);
        // Exactly one request for the whole launch: a second loader, or a retry, would show here.
        Assert.Equal(1, server.Requests);
        Assert.Equal(!bannerShown, !game.Session.Ads.OtherBanner);
        // Session, MonetizationManager and GameManager must hold the very same record; with a
        // copy, a downloaded switch could reach one of them and not the others.
        Assert.Same(game.Session.Ads, MonetizationManager.instance!.MData);
        Assert.Same(game.Session.Ads, GameManager.instance!.MData);
        MonetizationManager.instance.FirstNetworkSettings = AdsFixture.Network();

        game.Host.RunSeconds(0.1);
        GameManager.instance.LoadAds();
        // The main menu asks for its banner here, and the frames that follow give it time to
        // appear. OtherBanner decides the outcome: "false" leaves no banner position at all, while
        // the empty object falls back to the default and shows it at the top centre.
        GameManager.instance.MainMenuStart();
        game.Host.RunSeconds(1.5);
        var presenter = (HeadlessAdPresenter)MonetizationManager.instance.Presenter!;
        Assert.Equal(bannerShown ? AdPosition.TopCentre : null, presenter.BannerAt(AdFormat.Banner, "first"));
        Assert.Equal(bannerShown, game.Engine.Log.Capture.ContainsPrefix("ad: banner shown network=first position=top-centre"));
    }

    [Fact]
    public void A_document_is_read_by_property_name_into_strings()
    {
        // Reading only collects strings: "x" is kept although it is no valid switch value, and a
        // null and a missing name both come out as null. Turning them into numbers and switches is
        // left to Apply.
        var data = ServerIntegrationManager.ServerDataAds.Read(Encoding.UTF8.GetString("{\"ExitPanelBB\":\"x\",\"Rewarded\":\"y\",\"isTesting\":null}"u8));
        Assert.Equal(("x", "y"), (data.ExitPanelBB, data.Rewarded));
        Assert.Null(data.isTesting);
        Assert.Null(data.OtherBanner);
    }
}
