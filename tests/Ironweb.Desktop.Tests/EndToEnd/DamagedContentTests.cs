/*
 * Starts a copied installation of the program whose content has been spoiled on purpose, and
 * checks that it refuses to start and says why. Each test copies the built program into a
 * temporary folder, spoils one or more content files there, and only then runs the copy's own
 * Ironweb.dll, so the build output that other tests use stays whole. The headless cases check exit
 * code 1, a single error line, and, for the table of damages, the log as well. The windowed case
 * needs the shared display and checks the exit code and the error text.
 */
using System.Text.RegularExpressions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>
/// An installed copy of the program whose content folder was damaged: the start stops at once
/// with one message naming the file and the field, exit code 1.
/// </summary>
public sealed class DamagedContentTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    /// <summary>The program and its content, copied beside the test so that its content can be damaged.</summary>
    private static string CopyOfProgram(TempFolder temp)
    {
        // The test's own output folder holds the built program, so its top-level files make up the
        // installation. Only two subfolders are copied as well; any other folder in the output is
        // left out of the copy.
        var from = AppContext.BaseDirectory;
        var to = temp.File("install");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in new[] { "content", Path.Combine("runtimes", "linux-x64") })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(from, folder), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        return to;
    }

    /// <summary>
    /// Spoils one file of the copy in place. The pattern is either one of the two markers, which
    /// swap the file for something else, or a regular expression whose first match is replaced by
    /// the replacement text.
    /// </summary>
    private static void Damage(string install, string file, string pattern, string replacement)
    {
        var path = Path.Combine(install, "content", file);
        switch (pattern)
        {
            case Fifo:
                // The plain file has to go first, since mkfifo refuses a path that already exists.
                // The check below passes for a pipe too, as File.Exists is true for an existing
                // path that is not a directory.
                File.Delete(path);
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                    mkfifo.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no pipe");
                return;
            case Link:
                File.Delete(path);
                // For a link, the replacement is the target path, not text: with /dev/zero the
                // content file becomes an endless stream of zero bytes.
                File.CreateSymbolicLink(path, replacement);
                return;
        }
        var text = File.ReadAllText(path);
        // The count of 1 limits the damage to the first match: for level5.json the pattern for an
        // opening brace turns only the outermost { into {, and leaves the later ones alone.
        var damaged = new Regex(pattern).Replace(text, replacement, 1);
        // A pattern that matches nothing leaves the text unchanged and fails here, so a content
        // file edited later cannot turn a case into a run on undamaged content.
        Assert.NotEqual(text, damaged);
        File.WriteAllText(path, damaged);
    }

    /// <summary>Damages that put something other than a file's text in its place: a named pipe with no writer, a link (to the replacement).</summary>
    private const string Fifo = "(named pipe)";
    private const string Link = "(link)";

    /// <summary>
    /// Each row gives the file under content, the pattern, the replacement and the text the error
    /// line must contain. That text is a field name or a path with indexes, such as sidings[0][0],
    /// or (file) where the damage concerns the file as a whole.
    /// </summary>
    public static TheoryData<string, string, string, string> Damages() => new()
    {
        { "levels/level3.json", "\"time\": *240", "\"time\": -5", "time" },
        { "levels/level7.json", "\"checkpoints\": *\\d+", "\"checkpoints\": \"many\"", "checkpoints" },
        { "levels/level0.json", "\"name\": *\"[^\"]*\",", "", "name" },
        { "levels/level5.json", "\\{", "{,", "(file)" },
        { "shop/skins.json", "\"price\": *300", "\"price\": \"cheap\"", "price" },
        { "ads/monetization.json", "\"FirstPriorityBanner\": *1", "\"FirstPriorityBanner\": true", "FirstPriorityBanner" },
        { "ads/mediation.json", "\"viewerCloseSeconds\": *1.5", "\"viewerCloseSeconds\": \"soon\"", "viewerCloseSeconds" },
        // A null is a value of no kind at all, wherever it stands.
        { "levels/level0.json", "\"interaction\": \\{ \"kind\": \"pick\"", "\"interaction\": { \"kind\": null", "objects.Item1.interaction.kind" },
        { "levels/level0.json", "\"destinations\": \\[\"Item1\"", "\"destinations\": [null", "destinations[0]" },
        { "levels/level0.json", "\\[0, -70\\]", "null", "sidings[0][0]" },
        { "levels/level0.json", "\"position\": \\[30, 18, -40\\]", "\"position\": null", "opening.camera[0].position" },
        { "levels/level0.json", "\"min\": \\[-45, -45\\]", "\"min\": null", "walkable[0].min" },
        { "levels/level0.json", "\"tuning\": \\{[^}]*\\}", "\"tuning\": null", "tuning" },
        { "levels/level0.json", "\"colors\": \\{[^}]*\\}", "\"colors\": null", "terrain.colors" },
        { "levels/level3.json", "(?s)\"objects\": \\{.*?\n  \\}", "\"objects\": null", "objects" },
        { "shop/skins.json", "(?s)\"trainSkins\": \\[.*?\n  \\]", "\"trainSkins\": null", "trainSkins" },
        // A crate left on the line would stop the train short of its end zone.
        { "levels/level1.json", "\"objects\": \\{", "\"objects\": { \"Stray\": { \"kind\": \"crate\", \"position\": [0, 0, 120] },", "objects.Stray" },
        // Not a plain file: the start must neither wait for a writer nor read for ever.
        { "ads/monetization.json", Fifo, "", "(file)" },
        { "levels/level4.json", Fifo, "", "(file)" },
        { "levels/level2.json", Link, "/dev/zero", "(file)" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_content_file_stops_a_headless_start_with_one_line_naming_file_and_field(string file, string pattern, string replacement, string field)
    {
        using var temp = new TempFolder();
        var install = CopyOfProgram(temp);
        Damage(install, file, pattern, replacement);
        var data = temp.File("data");

        var run = ProgramRun.Run(["--headless", "--data-dir", data, "--quit-after", "30"], program: Path.Combine(install, "Ironweb.dll"));

        Assert.True(run.ExitCode == 1, $"{file}: exit {run.ExitCode}\n{run.Output}{run.Errors}");
        // Empty entries are dropped so that the line break ending the message does not count as a
        // second line. Assert.Single then both demands exactly one line and returns it for the
        // checks below.
        var errorLines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(errorLines);
        Assert.Contains(Path.GetFileName(file), line, StringComparison.Ordinal);
        Assert.Contains(field, line, StringComparison.Ordinal);
        // An exception type or a stack trace would bring a System. name into the line, so this
        // keeps the message to plain words.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        // The console line without its first seven characters, the length of "error: ", must also
        // stand in the log, so both places carry the same message.
        Assert.Contains(line.Trim()["error: ".Length..], temp.Logs(data), StringComparison.Ordinal);
        // No scene may be logged: the refusal has to come before the first scene opens.
        Assert.DoesNotContain("scene: ", temp.Logs(data), StringComparison.Ordinal);
    }

    /// <summary>
    /// Two files are damaged but only one error line is allowed, so this fixes which one is
    /// reported: the level file, with no mention of the skins.
    /// </summary>
    [Fact]
    public void With_a_level_file_and_the_skins_both_damaged_the_level_file_is_the_one_named()
    {
        using var temp = new TempFolder();
        var install = CopyOfProgram(temp);
        Damage(install, "levels/level3.json", "\"time\": *240", "\"time\": -5");
        Damage(install, "shop/skins.json", "\"price\": *300", "\"price\": \"cheap\"");

        var run = ProgramRun.Run(["--headless", "--data-dir", temp.File("data"), "--quit-after", "30"], program: Path.Combine(install, "Ironweb.dll"));

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("level3.json", line, StringComparison.Ordinal);
        Assert.DoesNotContain("skins.json", line, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_damaged_content_file_stops_a_windowed_start_after_showing_why()
    {
        display.Require();
        using var temp = new TempFolder();
        var install = CopyOfProgram(temp);
        Damage(install, "levels/level3.json", "\"time\": *240", "\"time\": -5");
        var data = temp.File("data");

        var run = ProgramRun.Run(["--data-dir", data, "--quit-after", "1", "--mute"], display.Display, Path.Combine(install, "Ironweb.dll"));

        Assert.True(run.ExitCode == 1, run.Output + run.Errors);
        Assert.Contains("level3.json", run.Errors, StringComparison.Ordinal);
        // The quotes belong to the expected text, so the field has to be named as "time"; the bare
        // word elsewhere in the message would not pass.
        Assert.Contains("\"time\"", run.Errors, StringComparison.Ordinal);
    }
}
