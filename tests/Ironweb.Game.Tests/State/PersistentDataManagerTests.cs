/*
 * Tests the life of the saved game record: loaded onto the live GameData on the first frame,
 * repaired where the text is incomplete or out of range, and written back by SaveData or at engine
 * shutdown. Most tests start a fixture with a stored JSON text, run a frame so that the load
 * happens, then look at the session's data, the stored text and the log. Frame order matters,
 * since before the first frame the live record still holds its starting values. The last two tests
 * check the coin arithmetic on a bare GameData, without an engine.
 */
using Ironweb.Game.Content;
using Ironweb.Game.State;

namespace Ironweb.Game.Tests.State;

public sealed class PersistentDataManagerTests
{
    /// <summary>
    /// Compared character for character with what a first run saves, so key order, spacing and the
    /// trailing name and hideFlags keys are part of the expected form.
    /// </summary>
    private const string ShippedText =
        "{\"LevelsCompleted\":0,\"Coins\":0,\"FirstTime\":true,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\",\"hideFlags\":0}";

    [Fact]
    public void A_fresh_installation_keeps_the_shipped_record_and_quits_with_it_saved_in_the_stored_form()
    {
        var game = GameFixture.Start();
        game.Host.RunFrames(2);
        Assert.True(game.Logged("Game is played first time. No GameData found."));
        Assert.True(game.Session.Data.FirstTime);

        // Nothing has called SaveData here, so the stored text and the log line checked next come
        // from the shutdown.
        game.Engine.Shutdown();
        Assert.Equal(ShippedText, game.StoredGameData);
        Assert.True(game.Logged("GameData Saved In Savebank: " + ShippedText));
    }

    [Fact]
    public void A_stored_record_is_copied_onto_the_live_one_on_the_first_frame()
    {
        var game = GameFixture.Start(
            "{\"LevelsCompleted\":4,\"Coins\":1250,\"FirstTime\":false,\"isTrainPurchased\":[true,true,false,false,true],\"isGunPurchased\":[true,false,true,false],\"isSound\":false,\"isMusic\":true,\"name\":\"Other\",\"hideFlags\":7,\"Extra\":[1,2]}");
        var data = game.Session.Data;
        // The stored 1250 coins are not there yet: the launch alone does not load the record, the
        // first frame does.
        Assert.Equal(0, data.Coins);
        game.Host.RunFrames(1);

        Assert.True(game.Logged("GameData Loaded From Savebank"));
        Assert.Equal(4, data.LevelsCompleted);
        Assert.Equal(1250, data.Coins);
        Assert.False(data.FirstTime);
        Assert.Equal([true, true, false, false, true], data.isTrainPurchased!);
        Assert.Equal([true, false, true, false], data.isGunPurchased!);
        Assert.False(data.isSound);
        Assert.True(data.isMusic);
        // The record's own name is not taken from the text, and unknown keys are dropped at the next save.
        Assert.Equal("GameData", data.name);
        PersistentDataManager.instance!.SaveData();
        Assert.DoesNotContain("Extra", game.StoredGameData);
        Assert.Contains("\"name\":\"GameData\",\"hideFlags\":0}", game.StoredGameData);
    }

    /// <summary>
    /// The shipped record has sound on, yet a stored text without isSound gives false. A missing
    /// key therefore means the type's zero value and not the shipped default.
    /// </summary>
    [Fact]
    public void A_missing_key_loads_as_its_zero_value()
    {
        var game = GameFixture.Start("{\"LevelsCompleted\":2,\"Coins\":5,\"FirstTime\":false,\"isMusic\":true}");
        game.Host.RunFrames(1);
        Assert.False(game.Session.Data.isSound);
        Assert.True(game.Session.Data.isMusic);
    }

    /// <summary>
    /// A missing or empty array becomes the default set, with only the first skin owned.
    /// [true,true] gets two false entries to reach four, and an array of six keeps its extra
    /// entries, so no purchase is dropped.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelsCompleted\":1,\"FirstTime\":false}", "[true,false,false,false]")]
    [InlineData("{\"LevelsCompleted\":1,\"FirstTime\":false,\"isTrainPurchased\":[]}", "[true,false,false,false]")]
    [InlineData("{\"LevelsCompleted\":1,\"FirstTime\":false,\"isTrainPurchased\":[true,true]}", "[true,true,false,false]")]
    [InlineData("{\"LevelsCompleted\":1,\"FirstTime\":false,\"isTrainPurchased\":[true,false,true,false,true,true]}", "[true,false,true,false,true,true]")]
    public void Short_or_missing_skin_arrays_are_padded_to_the_number_of_skins_and_longer_ones_kept(string stored, string expectedTrainFlags)
    {
        var game = GameFixture.Start(stored);
        game.Host.RunFrames(1);
        var expected = System.Text.Json.JsonSerializer.Deserialize<bool[]>(expectedTrainFlags);
        Assert.Equal(expected, game.Session.Data.isTrainPurchased);
        Assert.Equal(Ironweb.Game.Content.SkinCatalog.Shipped.GunSkins.Count, game.Session.Data.isGunPurchased!.Length);
    }

    /// <summary>
    /// Covers cut-off JSON, plain text, an array in place of an object, wrong value types and a
    /// number too large for an int. A JSON null parses but holds no record, so it logs the
    /// first-run message, and its text is still set aside.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelsCompleted\":3,", "could not be read")]
    [InlineData("not json at all", "could not be read")]
    [InlineData("[1,2,3]", "could not be read")]
    [InlineData("{\"Coins\":\"many\"}", "could not be read")]
    [InlineData("{\"Coins\":1e40}", "could not be read")]
    [InlineData("{\"isSound\":\"yes\"}", "could not be read")]
    [InlineData("null", "Game is played first time. No GameData found.")]
    public void An_unreadable_text_is_kept_aside_before_anything_can_overwrite_it(string stored, string logged)
    {
        var game = GameFixture.Start(stored);
        game.Host.RunFrames(1);

        Assert.Contains(game.Engine.Log.Capture.Lines, l => l.Text.Contains(logged, StringComparison.Ordinal));
        Assert.True(game.Session.Data.FirstTime);
        // Single also proves that the text was set aside exactly once. The log line carries the
        // preference key it was kept under between its first pair of quotes, which is where the
        // split takes it from.
        var aside = game.Engine.Log.Capture.Lines.Single(l => l.Text.StartsWith("The unreadable GameData text was kept", StringComparison.Ordinal)).Text;
        var key = aside.Split('"')[1];
        Assert.Equal(stored, game.Engine.Prefs.GetString(key));

        // The first-run path writes a fresh record; the player's old text is still there.
        PersistentDataManager.instance!.SaveData();
        Assert.Equal(stored, game.Engine.Prefs.GetString(key));
        // Shows that the save really replaced the main record, so the copy's survival checked
        // above means something.
        Assert.NotEqual(stored, game.StoredGameData);
    }

    [Fact]
    public void A_second_store_destroys_itself_and_the_first_stays_registered_across_scenes()
    {
        var game = GameFixture.Start();
        game.Host.RunFrames(1);
        var first = PersistentDataManager.instance;
        // The duplicate gets its own GameData. After one frame it must be gone, with the static
        // instance still pointing at the first store, which must then outlive a scene load.
        var duplicate = game.Engine.CreateObject("duplicate").AddComponent(new PersistentDataManager { gameData = new GameData() });
        game.Host.RunFrames(1);
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, PersistentDataManager.instance);

        game.Engine.Scenes.Load(Ironweb.Game.Scenes.SceneNames.MainMenu);
        game.Host.RunFrames(1);
        Assert.False(first!.IsDestroyed);
    }

    private const string Played =
        "{\"LevelsCompleted\":7,\"Coins\":4321,\"FirstTime\":false,\"isTrainPurchased\":[true,true,false,false],\"isGunPurchased\":[true,false,false,true],\"isSound\":true,\"isMusic\":false,\"name\":\"GameData\",\"hideFlags\":0}";

    /// <summary>
    /// Without a frame the record was never loaded, so the live data still holds starting values.
    /// Saving them at shutdown would wipe the player's 4321 coins, hence no save may happen or be
    /// logged.
    /// </summary>
    [Fact]
    public void A_quit_before_the_first_frame_leaves_the_stored_record_as_it_was()
    {
        var game = GameFixture.Start(Played);

        game.Engine.Shutdown();

        Assert.Equal(Played, game.StoredGameData);
        Assert.False(game.Engine.Log.Capture.ContainsPrefix("GameData Saved In Savebank"));
    }

    [Fact]
    public void A_quit_after_the_load_saves_what_changed_since()
    {
        var game = GameFixture.Start(Played);
        game.Host.RunFrames(1);
        game.Session.Data.EarnCoins(9);

        game.Engine.Shutdown();

        // 4321 loaded plus 9 earned gives 4330, saved by the shutdown alone.
        Assert.Contains("\"Coins\":4330", game.StoredGameData, StringComparison.Ordinal);
    }

    // Levels completed run from none to every level there is.
    public static TheoryData<string, int, int, string> OutOfRange => new()
    {
        { "{\"LevelsCompleted\":-1,\"Coins\":5,\"FirstTime\":false}", 0, 5, "levels completed" },
        { $"{{\"LevelsCompleted\":{LevelCatalog.Count + 1},\"Coins\":5,\"FirstTime\":false}}", LevelCatalog.Count, 5, "levels completed" },
        { "{\"LevelsCompleted\":-2147483648,\"Coins\":5,\"FirstTime\":false}", 0, 5, "levels completed" },
        { "{\"LevelsCompleted\":4,\"Coins\":-1,\"FirstTime\":false}", 4, 0, "coins" },
        { "{\"LevelsCompleted\":4,\"Coins\":-2147483648,\"FirstTime\":false}", 4, 0, "coins" },
    };

    /// <summary>
    /// Each row puts one value out of range and leaves the other valid, so the test also shows that
    /// the valid one is untouched. The warning must name the value that was clamped.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Values_out_of_range_are_clamped_on_load_with_a_warning(string stored, int levels, int coins, string named)
    {
        var game = GameFixture.Start(stored);
        game.Host.RunFrames(1);

        Assert.Equal(levels, game.Session.Data.LevelsCompleted);
        Assert.Equal(coins, game.Session.Data.Coins);
        Assert.Contains(game.Engine.Log.Capture.Lines, l => l.Level == Ironweb.Engine.Logging.LogLevel.Warning && l.Text.Contains(named, StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart of the clamping test: a record with every level completed sits exactly on
    /// the upper limit and must load with nothing above Info in the log.
    /// </summary>
    [Fact]
    public void Values_in_range_load_without_a_warning()
    {
        var game = GameFixture.Start(GameFixture.AllOpen);
        game.Host.RunFrames(1);

        Assert.Equal(LevelCatalog.Count, game.Session.Data.LevelsCompleted);
        Assert.DoesNotContain(game.Engine.Log.Capture.Lines, l => l.Level != Ironweb.Engine.Logging.LogLevel.Info);
    }

    [Fact]
    public void A_record_without_the_default_skins_owns_them_after_the_load()
    {
        // The first entry of both arrays is false here. The load must turn it on in each, while
        // the bought second train skin stays owned.
        var game = GameFixture.Start("{\"LevelsCompleted\":2,\"FirstTime\":false,\"isTrainPurchased\":[false,true,false,false],\"isGunPurchased\":[false,false,false,false]}");
        game.Host.RunFrames(1);

        Assert.Equal([true, true, false, false], game.Session.Data.isTrainPurchased!);
        Assert.Equal([true, false, false, false], game.Session.Data.isGunPurchased!);
        Assert.True(game.Engine.Log.Capture.ContainsPrefix("The saved record did not own the default train skin"));
    }

    /// <summary>
    /// In the first row the plain sum would exceed int.MaxValue by 90 and wrap to a negative
    /// balance. A negative reward is accepted too, but 5 - 100 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(0, 100, 100)]
    [InlineData(5, -100, 0)]
    public void Earned_coins_stop_at_the_largest_balance_instead_of_wrapping(int balance, int reward, int expected)
    {
        var data = new GameData { Coins = balance };
        data.EarnCoins(reward);
        Assert.Equal(expected, data.Coins);
    }

    /// <summary>
    /// A price of -5 on a full balance would add coins past the largest int, so it stays at the
    /// maximum, and 3 - 10 stops at 0 instead of going into debt.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 70)]
    [InlineData(100, 100, 0)]
    [InlineData(int.MaxValue, -5, int.MaxValue)]
    [InlineData(3, 10, 0)]
    public void Spent_coins_never_take_the_balance_below_0_or_past_the_largest(int balance, int price, int expected)
    {
        var data = new GameData { Coins = balance };
        data.SpendCoins(price);
        Assert.Equal(expected, data.Coins);
    }
}
