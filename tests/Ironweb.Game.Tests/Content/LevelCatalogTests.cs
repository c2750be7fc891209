/*
 * Checks how LevelCatalog turns level files into numbered level data and how it refuses bad ones.
 * Tests of one file take a shipped text, edit it as a JSON tree and hand the result to
 * LevelCatalog.Parse. Tests of a whole folder write files into a temporary folder through
 * InLevelsFolder and call LevelCatalog.Load. A refusal is a ContentException whose File and Field
 * say where the fault lies. The edits reach into real fields by path, so a change to a shipped
 * level's content can break a case here while the loader stays the same.
 */
using System.Text.Json.Nodes;
using Ironweb.Game.Content;

namespace Ironweb.Game.Tests.Content;

public sealed class LevelCatalogTests
{
    /// <summary>
    /// Reads the file anew on each call, so a test edits its own copy and the shipped file stays as
    /// it is.
    /// </summary>
    private static string ShippedText(int level) => File.ReadAllText(Path.Combine(LevelCatalog.DefaultFolder, LevelCatalog.FileName(level)));

    /// <summary>Runs <paramref name="test"/> with a fresh levels folder, removed afterwards.</summary>
    private static void InLevelsFolder(Action<string> test)
    {
        // The system adds a unique ending to the prefix, so tests running side by side do not
        // share a folder.
        var folder = Directory.CreateTempSubdirectory("ironweb-levels-");
        try
        {
            test(folder.FullName);
        }
        finally
        {
            // Runs even when an assertion in the test throws. The delete must be recursive because
            // the test has left files in the folder.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_shipped_levels_load_and_each_holds_what_its_script_uses()
    {
        var levels = LevelCatalog.Load(LevelCatalog.ShippedFolder);
        // The expected count comes from the disk, so a new level needs no edit here. The pattern
        // is wider than the names the loader accepts: a stray level01.json among the shipped files
        // would be counted but not loaded, and the two numbers would differ.
        Assert.Equal(Directory.GetFiles(LevelCatalog.ShippedFolder, "level*.json").Length, levels.Length);
        for (var i = 0; i < levels.Length; i++)
        {
            // A level's place in the array is its number, which lets other tests index the catalog
            // by level number. Level 0 alone has no player train.
            Assert.Equal(i, levels[i].Level);
            Assert.Equal(i == 0, levels[i].PlayerTrain is null);
        }
        // These values repeat the content of level0.json and must change along with it.
        Assert.Equal(["Find the lantern by the shed", "Fetch the toolbox from the platform"], levels[0].ObjectiveTexts);
        Assert.Equal(2, levels[0].Checkpoints);
    }

    /// <summary>Each case breaks one thing in a real level file and names the field the error must point at.</summary>
    public static TheoryData<int, string, string> BrokenFiles => new()
    {
        { 0, "remove objects.Item2", "objects.Item2" },
        { 1, "set time 0", "time" },
        { 1, "set script LevelHandlerX", "script" },
        { 1, "remove script", "script" },
        // The rules follow the script the file names: level 0's script wants level 0's objects.
        { 3, "set script LevelHandler0", "objects.Item1" },
        { 0, "set script LevelHandler3", "objectiveTexts" },
        { 2, "set objects.gun.interaction.kind juggle", "objects.gun.interaction.kind" },
        { 0, "set objects.Item1.aboard true", "objects.Item1.aboard" },
        { 2, "drop objectiveTexts", "objectiveTexts" },
        { 3, "remove middle", "middle" },
        { 4, "set destinations.1 Nowhere", "destinations[1]" },
        { 5, "set spiderPatrol.0 [5,0,-10]", "spiderPatrol[0]" },
        { 6, "set spiderChase.position [0,0,-40]", "spiderChase.position" },
        { 7, "set endZone.position [0,0,330]", "endZone" },
        { 8, "set look.ground green", "look.ground" },
        { 9, "set tuning.gunRange -1", "tuning.gunRange" },
        { 1, "set player.position [1,2]", "player.position" },
        { 2, "set surprise 1", "surprise" },
        { 3, "set checkpoints \"three\"", "checkpoints" },
        { 2, "set terrain.shapes.0.kind volcano", "terrain.shapes[0].kind" },
        { 3, "set terrain.shapes.0.radius 0", "terrain.shapes[0].radius" },
        { 4, "remove terrain.shapes.2.to", "terrain.shapes[2].to" },
        { 5, "set terrain.flats.0.min [30,0]", "terrain.flats[0]" },
        { 7, "set terrain.shapes.1.at [1,2,3]", "terrain.shapes[1].at" },
        { 8, "set terrain.trackGrade 0.5", "terrain.trackGrade" },
        { 6, "set terrain.colors.steep grey", "terrain.colors.steep" },
        { 0, "set sidings.1 [[0,0]]", "sidings[1]" },
        { 0, "set sidings.0.1 [4]", "sidings[0][1]" },
        { 1, "set props.0.kind teapot", "props[0].kind" },
        { 0, "set look.surfaces.ground marble", "look.surfaces.ground" },
        { 9, "set look.surfaces.steep lava", "look.surfaces.steep" },
        { 9, "set look.heavens.body comet", "look.heavens.body" },
        { 2, "set look.heavens.clouds fluffy", "look.heavens.clouds" },
        { 4, "set look.heavens.cover 2", "look.heavens.cover" },
        { 6, "set look.heavens.haze dusky", "look.heavens.haze" },
        { 1, "set scatter [{\"kind\":\"grass\"},{\"kind\":\"teapots\"}]", "scatter[1].kind" },
        { 3, "set scatter [{\"kind\":\"stones\",\"density\":0}]", "scatter[0].density" },
        { 5, "set scatter [{\"kind\":\"rubble\",\"at\":[4]}]", "scatter[0].at" },
    };

    /// <summary>
    /// The change is written with dots throughout, but the expected field puts array positions in
    /// brackets: "set destinations.1 Nowhere" must be reported as destinations[1].
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_file_is_refused_with_its_file_and_field(int level, string change, string field)
    {
        var root = JsonNode.Parse(ShippedText(level))!.AsObject();
        Apply(root, change);
        var error = Assert.Throws<ContentException>(() => LevelCatalog.Parse(root.ToJsonString(), level, $"level{level}.json"));
        Assert.Equal($"level{level}.json", error.File);
        Assert.Equal(field, error.Field);
        // The message must open with file and field as well, so that someone who sees only the
        // text can still find the place.
        Assert.StartsWith($"level{level}.json: {field}: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>A thing added to a real level file: the field it goes in, its text, and where the refusal must point (null: the file is accepted).</summary>
    public static TheoryData<int, string, string, string?, string?> ThingsBesideTheTrack => new()
    {
        // A crate left on the straight of level 1's route.
        { 1, "objects", "{ \"kind\": \"crate\", \"position\": [0.5, 0, 120] }", "objects.Fixture", "the train's route" },
        // A house turned across the curve of level 3's route, its middle 4 m off the rails: its end reaches over them.
        { 3, "props", "{ \"kind\": \"house\", \"position\": [-10, 0, 100], \"yaw\": 0 }", "props[^]", "the train's route" },
        // A rock on the far line the passing spider walks in level 0.
        { 0, "props", "{ \"kind\": \"rock\", \"position\": [100, 0, 64] }", "props[^]", "siding 1" },
        // A parked train belongs on a siding, not on the route.
        { 1, "props", "{ \"kind\": \"parked-train\", \"position\": [0, 0, 250] }", "props[^]", "the train's route" },
        { 0, "props", "{ \"kind\": \"parked-train\", \"position\": [0, 0, -40] }", null, null },
        // Clear of the corridor by half a metre, not solid, or overhead: all accepted.
        { 1, "objects", "{ \"kind\": \"crate\", \"position\": [3.5, 0, 120] }", null, null },
        { 1, "props", "{ \"kind\": \"house\", \"position\": [0, 0, 120], \"solid\": false }", null, null },
        { 1, "props", "{ \"kind\": \"box\", \"position\": [0, 5, 120], \"size\": [6, 1, 2] }", null, null },
        { 1, "props", "{ \"kind\": \"grass\", \"position\": [0, 0, 120] }", null, null },
    };

    [Theory]
    [MemberData(nameof(ThingsBesideTheTrack))]
    public void A_solid_thing_in_the_track_corridor_is_refused_naming_it_and_the_track_point(int level, string section, string thing, string? field, string? line)
    {
        var root = JsonNode.Parse(ShippedText(level))!.AsObject();
        var added = JsonNode.Parse(thing)!;
        // The objects section is keyed by name, so the added thing needs one, and the expected
        // field objects.Fixture repeats it. The other sections are arrays and take it at the end.
        if (section == "objects")
            root["objects"]!.AsObject()["Fixture"] = added;
        else
            root[section]!.AsArray().Add(added);
        var text = root.ToJsonString();
        // A null field marks a case that must be accepted: Parse has to return without throwing,
        // and line is not looked at.
        if (field is null)
        {
            Assert.Equal(level, LevelCatalog.Parse(text, level, $"level{level}.json").Level);
            return;
        }
        // The ^ in an expected field stands for the index of the added prop. The count is read
        // after the add, so in a level with 5 props of its own the new one makes 6 and the field
        // becomes props[5]. Props can thus be added to the shipped level without touching the
        // cases.
        if (section == "props")
            field = field.Replace("^", (root[section]!.AsArray().Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var error = Assert.Throws<ContentException>(() => LevelCatalog.Parse(text, level, $"level{level}.json"));
        Assert.Equal((f: $"level{level}.json", field), (f: error.File, error.Field));
        Assert.Contains($"stands in the corridor of {line}", error.Message, StringComparison.Ordinal);
        // Only the form is fixed, for example "at track point 12 of 80 (0.0, 120.0)": whole
        // numbers for the point, and one decimal with a dot for the coordinates. The point itself
        // may move if the track is sampled differently.
        Assert.Matches(@"at track point \d+ of \d+ \(-?\d+\.\d, -?\d+\.\d\)", error.Message);
    }

    [Fact]
    public void Text_that_is_not_json_names_its_line()
    {
        // The stray word is on the third line counting from one. System.Text.Json counts lines
        // from zero in its exceptions, so its number passed on unchanged would read 2 and fail
        // here.
        var error = Assert.Throws<ContentException>(() => LevelCatalog.Parse("{\n  \"level\": 0,\n  oops\n}", 0, "level0.json"));
        Assert.Contains("line 3", error.Message);
    }

    /// <summary>Which names in the levels folder are level files, and for which level; the rest are ignored.</summary>
    [Theory]
    [InlineData("level0.json", 0)]
    [InlineData("level7.json", 7)]
    [InlineData("level12.json", 12)]
    [InlineData("level9999.json", 9999)]
    [InlineData("level01.json", -1)]
    [InlineData("level00.json", -1)]
    [InlineData("level10000.json", -1)]
    [InlineData("level.json", -1)]
    [InlineData("levelx.json", -1)]
    [InlineData("level1a.json", -1)]
    [InlineData("level-1.json", -1)]
    [InlineData("Level1.json", -1)]
    [InlineData("level1.JSON", -1)]
    [InlineData("level1.json.bak", -1)]
    [InlineData("mylevel1.json", -1)]
    [InlineData("level1json", -1)]
    public void A_file_name_is_a_level_file_only_in_the_one_spelling(string name, int level)
    {
        // A level of -1 in the cases means the name must be refused. The number is compared only
        // for accepted names, so what it holds after a refusal is left open.
        var isLevel = LevelCatalog.TryLevelNumber(name, out var number);
        Assert.Equal(level >= 0, isLevel);
        if (isLevel)
            Assert.Equal(level, number);
    }

    [Fact]
    public void A_file_beside_the_levels_that_is_not_one_changes_nothing()
    {
        InLevelsFolder(folder =>
        {
            // One level is enough for a folder to load. The two files beside it are not JSON, so a
            // loader that tried to read either would throw instead of merely returning a longer
            // list.
            File.WriteAllText(Path.Combine(folder, LevelCatalog.FileName(0)), ShippedText(0));
            File.WriteAllText(Path.Combine(folder, "level01.json"), "not a level");
            File.WriteAllText(Path.Combine(folder, "level1.json.bak"), "not a level");
            var levels = LevelCatalog.Load(folder);
            Assert.Single(levels);
        });
    }

    [Fact]
    public void Of_several_damaged_level_files_the_first_is_the_one_named()
    {
        InLevelsFolder(folder =>
        {
            for (var i = 0; i < LevelCatalog.Count; i++)
            {
                var text = ShippedText(i);
                // Turns "checkpoints": 3 into "checkpoints": "many", "ignored": 3. The text is
                // still well-formed JSON, so the refusal comes from the content and not from the
                // syntax. The search needs the key and its colon written exactly so in the shipped
                // file.
                if (i is 2 or 7 or 9)
                    text = text.Replace("\"checkpoints\":", "\"checkpoints\": \"many\", \"ignored\":", StringComparison.Ordinal);
                File.WriteAllText(Path.Combine(folder, LevelCatalog.FileName(i)), text);
            }
            // Repeated because one load could name level 2 by luck if the answer hung on timing or
            // on the order in which files are listed.
            for (var attempt = 0; attempt < 5; attempt++)
            {
                var error = Assert.Throws<ContentException>(() => LevelCatalog.Load(folder));
                // Only the end is compared, so File may carry the folder in front of the name.
                Assert.EndsWith("level2.json", error.File, StringComparison.Ordinal);
            }
        });
    }

    [Fact]
    public void A_missing_file_in_the_folder_is_named()
    {
        InLevelsFolder(folder =>
        {
            for (var i = 0; i < LevelCatalog.Count; i++)
            {
                // The hole must lie below the highest number. Leaving out the last file would only
                // give a shorter catalog, just as a folder with level 0 alone loads.
                if (i != 6)
                    File.WriteAllText(Path.Combine(folder, LevelCatalog.FileName(i)), ShippedText(i));
            }
            var error = Assert.Throws<ContentException>(() => LevelCatalog.Load(folder));
            Assert.EndsWith("level6.json", error.File, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void A_copied_file_is_one_more_level_numbered_by_its_file_name_and_run_by_the_script_it_names()
    {
        InLevelsFolder(folder =>
        {
            var count = LevelCatalog.Count;
            for (var i = 0; i < count; i++)
                File.WriteAllText(Path.Combine(folder, LevelCatalog.FileName(i)), ShippedText(i));
            // Apart from its name the copy is the last level unchanged, so with 10 levels
            // level9.json becomes level10.json. The number expected below is that of the file
            // name, while the script is still the one level 9 names.
            var copy = JsonNode.Parse(ShippedText(count - 1))!.AsObject();
            copy["name"] = "The Long Way Round";
            File.WriteAllText(Path.Combine(folder, LevelCatalog.FileName(count)), copy.ToJsonString());

            var levels = LevelCatalog.Load(folder);
            Assert.Equal(count + 1, levels.Length);
            Assert.Equal((count, "The Long Way Round"), (levels[count].Level, levels[count].Name));
            Assert.Equal(levels[count - 1].Script, levels[count].Script);

            // A gap is named: the levels must run on from 0.
            File.WriteAllText(Path.Combine(folder, LevelCatalog.FileName(count + 2)), copy.ToJsonString());
            // With 10 levels the folder now holds 0 to 10 and 12, so the file named must be
            // level11.json, the first one lacking, and not the one after the gap.
            var error = Assert.Throws<ContentException>(() => LevelCatalog.Load(folder));
            Assert.EndsWith(LevelCatalog.FileName(count + 1), error.File, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// Edits root in place by a short command: a verb, a dotted path and, for set, a value.
    /// </summary>
    private static void Apply(JsonObject root, string change)
    {
        // At most three parts, so any spaces inside the value stay in it.
        var parts = change.Split(' ', 3);
        var path = parts[1].Split('.');
        JsonNode parent = root;
        // Stops one step before the end, because a node is replaced or removed through its parent.
        // A number in the path indexes an array: terrain.shapes.0.kind walks to the first shape
        // and leaves kind as the last part. Each step on the way must exist in the file.
        for (var i = 0; i < path.Length - 1; i++)
            parent = int.TryParse(path[i], out var index) ? parent[index]! : parent[path[i]]!;
        var last = path[^1];
        switch (parts[0])
        {
            case "remove":
                parent.AsObject().Remove(last);
                break;
            // Shortens an array by its last element and keeps the field, where remove takes the
            // whole field away. The array must not be empty.
            case "drop":
                var array = parent[last]!.AsArray();
                array.RemoveAt(array.Count - 1);
                break;
            case "set":
                // Arrays, quoted strings and numbers are parsed as JSON; anything else goes in as
                // a string. So 0 becomes a number, [1,2] an array and volcano the string
                // "volcano".
                var value = parts[2].StartsWith('[') || parts[2].StartsWith('"') || double.TryParse(parts[2], out _)
                    ? JsonNode.Parse(parts[2])
                    : JsonValue.Create(parts[2]);
                // A number as the last part replaces an element that must already be there. A name
                // may be new, which is how "set surprise 1" adds an unknown field.
                if (int.TryParse(last, out var at))
                    parent.AsArray()[at] = value;
                else
                    parent[last] = value;
                break;
        }
    }
}
