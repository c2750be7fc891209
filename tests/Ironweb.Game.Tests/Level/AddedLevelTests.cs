using System.Text.Json.Nodes;
using Ironweb.Game.Content;
using Ironweb.Game.Tests.Autoplay;

namespace Ironweb.Game.Tests.Level;

/// <summary>
/// The level the test run adds (<see cref="AddedLevel"/>): one more level of the game in every
/// way, and refused with its field like any other when its file does not fit its script.
/// </summary>
public sealed class AddedLevelTests
{
    [Fact]
    public void A_level_written_as_a_file_and_a_small_script_is_one_more_level_and_the_bot_wins_it_from_the_selection()
    {
        Assert.Equal(LevelCatalog.FileCount(LevelCatalog.ShippedFolder) + 1, LevelCatalog.Count);
        var added = AddedLevel.Number;
        Assert.Equal(AddedLevel.Name, LevelCatalog.Shipped[added].Name);
        var record = $"{{\"LevelsCompleted\":{added},\"Coins\":0,\"FirstTime\":false,\"isSound\":true,\"isMusic\":true}}";

        var run = AutoplayFixture.Play(added, record);

        Assert.True(run.Logged($"autoplay: level {added} complete"), string.Join("\n", run.Game.Engine.Log.Capture.Lines.TakeLast(30).Select(l => l.Text)));
        Assert.Equal(added + 1, run.Game.Session.Data.LevelsCompleted);
        Assert.Equal(LevelCatalog.Shipped[added].WinLevelCoins, run.Game.Session.Data.Coins);
        // The bell's own kind of interaction ran, once, from the press that finished the level.
        var rope = run.Game.Engine.FindFirst<AddedLevel.BellRope>(includeHidden: true);
        Assert.NotNull(rope);
        Assert.Equal(1, rope.Rings);
        Assert.Equal("Bell", rope.Object.Name);
        // The prop kind the level brought stands in its place, built from its own parts.
        var post = run.Game.Engine.FindObject(AddedLevel.BellPost, includeHidden: true);
        Assert.NotNull(post);
        Assert.NotNull(post.FindChild("Post"));
        Assert.NotNull(post.FindChild("Beam"));
    }

    [Fact]
    public void The_added_level_is_refused_with_its_field_when_its_script_needs_an_object_it_lacks()
    {
        var folder = Directory.CreateTempSubdirectory("ironweb-added-level-");
        try
        {
            foreach (var file in Directory.GetFiles(AddedLevel.Folder))
                File.Copy(file, Path.Combine(folder.FullName, Path.GetFileName(file)));
            var path = Path.Combine(folder.FullName, LevelCatalog.FileName(AddedLevel.Number));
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
