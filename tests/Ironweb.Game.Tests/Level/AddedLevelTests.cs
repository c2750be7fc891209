using System.Text.Json.Nodes;
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Content;
using Ironweb.Game.Level;
using Ironweb.Game.Tests.Autoplay;

namespace Ironweb.Game.Tests.Level;

/// <summary>
/// A level added the way a designer adds one: a level file beside the shipped ones and a small
/// script, with an object whose interaction is a kind the game did not have.
/// </summary>
public sealed class AddedLevelTests
{
    private static string WriteLevels(DirectoryInfo folder)
    {
        var count = LevelCatalog.Count;
        for (var i = 0; i < count; i++)
            File.Copy(Path.Combine(LevelCatalog.DefaultFolder, LevelCatalog.FileName(i)), Path.Combine(folder.FullName, LevelCatalog.FileName(i)));

        // Level 0's place and texts, with the errand's objects renamed for the new script.
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelCatalog.DefaultFolder, LevelCatalog.FileName(0))))!.AsObject();
        var objects = level["objects"]!.AsObject();
        var lamp = objects["Item1"]!.DeepClone().AsObject();
        var bell = objects["Item2"]!.DeepClone().AsObject();
        bell["interaction"] = new JsonObject { ["kind"] = AddedKinds.Ring };
        level["name"] = "The Bell Yard";
        level["script"] = nameof(AddedKinds.BellLevel);
        level["objects"] = new JsonObject { ["Lamp"] = lamp, ["Bell"] = bell };
        level["destinations"] = new JsonArray("Lamp", "Bell");
        var path = Path.Combine(folder.FullName, LevelCatalog.FileName(count));
        File.WriteAllText(path, level.ToJsonString());
        return path;
    }

    [Fact]
    public void A_level_written_as_a_file_and_a_small_script_is_one_more_level_and_the_bot_wins_it()
    {
        var folder = Directory.CreateTempSubdirectory("ironweb-added-level-");
        try
        {
            WriteLevels(folder);
            var levels = LevelCatalog.Load(folder.FullName);
            var added = levels.Length - 1;
            Assert.Equal(LevelCatalog.Count + 1, levels.Length);
            var record = $"{{\"LevelsCompleted\":{added},\"Coins\":0,\"FirstTime\":false,\"isSound\":true,\"isMusic\":true}}";

            var run = AutoplayFixture.Play(added, record, before: game => game.Session.Levels = levels);

            Assert.True(run.Logged($"autoplay: level {added} complete"), string.Join("\n", run.Game.Engine.Log.Capture.Lines.TakeLast(30).Select(l => l.Text)));
            Assert.Equal(added + 1, run.Game.Session.Data.LevelsCompleted);
            Assert.Equal(levels[added].WinLevelCoins, run.Game.Session.Data.Coins);
            // The bell's own kind of interaction ran, once, from the press that finished the level.
            var rope = run.Game.Engine.FindFirst<AddedKinds.BellRope>(includeHidden: true);
            Assert.NotNull(rope);
            Assert.Equal(1, rope.Rings);
            Assert.Equal("Bell", rope.Object.Name);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_added_level_is_refused_with_its_field_when_its_script_needs_an_object_it_lacks()
    {
        var folder = Directory.CreateTempSubdirectory("ironweb-added-level-");
        try
        {
            var path = WriteLevels(folder);
            var level = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            level["objects"]!.AsObject().Remove("Bell");
            level["destinations"] = new JsonArray("Lamp", "Train");
            File.WriteAllText(path, level.ToJsonString());

            var error = Assert.Throws<ContentException>(() => LevelCatalog.Load(folder.FullName));
            Assert.Equal("objects.Bell", error.Field);
            Assert.EndsWith(Path.GetFileName(path), error.File, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
