/*
 * Starts the program twice on one data folder, first under a German locale in a window and then
 * headless under an English one. After each run the log tells where the language came from and
 * prefs.json tells what was stored. The second run only means something once the first has saved
 * its choice.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>The real program on a German system: the first start speaks German and keeps the choice, which a later start on another locale keeps.</summary>
public class SystemLanguageRunTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    /// <summary>
    /// The settings are stored as JSON text inside a JSON string, so this returns the inner text
    /// unparsed and callers search it for a fragment such as "language":"de". A missing key throws,
    /// while a null value gives an empty string.
    /// </summary>
    private static string StoredSettings(string data)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        return prefs.RootElement.GetProperty("pc_settings").GetString() ?? "";
    }

    [WindowFact]
    public void A_first_start_on_a_German_locale_speaks_German_and_a_later_start_keeps_it()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var script = temp.Write("first.script", """
            wait 1.5
            press Enter
            wait-scene GameplayFirstTime 20
            wait 1
            press Enter
            wait-scene MainMenu 15
            wait 1
            quit
            """);

        // Start is used because Run takes no environment. The given LANG replaces the C.UTF-8
        // default, and it decides the locale since Start removes LANGUAGE, LC_ALL and LC_MESSAGES.
        using (var first = ProgramRun.Start(["--script", script, "--data-dir", data, "--mute"], display.Display, new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8" }))
        {
            var result = first.WaitForExit(ProgramRun.Limit);
            output.WriteLine(result.Output + result.Errors);
            Assert.Equal(0, result.ExitCode);
        }
        Assert.Contains("language: German, from the system's locale \"de_DE.UTF-8\"", temp.Logs(data), StringComparison.Ordinal);
        Assert.Contains("\"language\":\"de\"", StoredSettings(data), StringComparison.Ordinal);

        // The same player's next start on an English system: the kept choice wins.
        using (var second = ProgramRun.Start(["--headless", "--data-dir", data, "--quit-after", "120"], environment: new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8" }))
        {
            var result = second.WaitForExit(ProgramRun.Limit);
            output.WriteLine(result.Output + result.Errors);
            Assert.Equal(0, result.ExitCode);
        }
        // Logs joins every file in the folder, so the first run's German line may still be there;
        // the check therefore looks for the absence of the English one.
        var logs = temp.Logs(data);
        Assert.DoesNotContain("from the system's locale \"en_US.UTF-8\"", logs, StringComparison.Ordinal);
        Assert.Contains("\"language\":\"de\"", StoredSettings(data), StringComparison.Ordinal);
    }
}
