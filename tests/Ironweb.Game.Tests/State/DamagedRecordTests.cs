/*
 * Checks how a damaged saved record is recovered from the store's backup file. Each test gets its
 * own folder on the disk, fills it through Prepare, then starts a game on it with StartGame and
 * reads the outcome from the session, the log and the backup file. The rule under test is that a
 * save must not push damaged text over the last good backup.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Storage;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Tests.State;

/// <summary>A saved record whose current text cannot be read, with a store on the disk that kept the previous file as its backup.</summary>
public sealed class DamagedRecordTests : IDisposable
{
    /// <summary>
    /// The figure 4321 occurs once in this text, so the replacements in Damaged touch the coins
    /// alone.
    /// </summary>
    private const string Good =
        "{\"LevelsCompleted\":7,\"Coins\":4321,\"FirstTime\":false,\"isTrainPurchased\":[true,true,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\",\"hideFlags\":0}";

    /// <summary>
    /// A fresh name for each test instance keeps tests that run side by side out of each other's
    /// files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ironweb-record-" + Guid.NewGuid().ToString("N"));

    public DamagedRecordTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string BackupPath => Path.Combine(_folder, PreferenceStore.FileName + ".bak");

    /// <summary>Leaves the folder as two saves would: the good record in the backup, then <paramref name="current"/> in the file.</summary>
    private void Prepare(string current)
    {
        // The second flush turns the file written by the first into the backup, so the order of
        // these two saves decides which record is the good one.
        var store = PreferenceStore.Open(_folder, new Ironweb.Engine.Logging.Log());
        store.SetString(PersistentDataManager.Key, Good);
        Assert.True(store.Flush());
        store.SetString(PersistentDataManager.Key, current);
        Assert.True(store.Flush());
    }

    private (GameEngine Engine, GameSession Session, HeadlessHost Host) StartGame()
    {
        var engine = GameEngine.Reset();
        // The store has to be in place before Install and Launch, because the record is loaded
        // from it during start-up.
        engine.Prefs = PreferenceStore.Open(_folder, engine.Log);
        var session = IronwebGame.Install(engine);
        IronwebGame.Launch(engine);
        return (engine, session, new HeadlessHost(engine));
    }

    /// <summary>
    /// Reads the record out of the backup on the disk: the file is JSON whose GameData entry is
    /// itself a JSON text. Gives null when there is no backup file.
    /// </summary>
    private string? BackupRecord() => File.Exists(BackupPath)
        ? System.Text.Json.JsonDocument.Parse(File.ReadAllText(BackupPath)).RootElement.GetProperty(PersistentDataManager.Key).GetString()
        : null;

    /// <summary>
    /// Some cases are broken JSON and others are valid JSON with a value that does not fit.
    /// 2147483648, for example, is one more than an int can hold.
    /// </summary>
    public static TheoryData<string, string> Damaged() => new()
    {
        { "one changed byte", Good.Replace("\"Coins\":4321,", "\"Coins\":4321;", StringComparison.Ordinal) },
        { "coins past the largest number", Good.Replace("4321", "2147483648", StringComparison.Ordinal) },
        { "coins as a huge real number", Good.Replace("4321", "1e300", StringComparison.Ordinal) },
        { "coins as text", Good.Replace("4321", "\"777\"", StringComparison.Ordinal) },
        { "coins null", Good.Replace("4321", "null", StringComparison.Ordinal) },
        { "a lone surrogate in the name", Good.Replace("\"name\":\"GameData\"", "\"name\":\"\\uD800\"", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_backup_record_is_loaded_and_stays_the_backup_through_the_next_saves(string name, string damaged)
    {
        Prepare(damaged);
        var (engine, session, host) = StartGame();
        host.RunFrames(1);

        Assert.True(session.Data.Coins == 4321 && session.Data.LevelsCompleted == 7, $"{name}: loaded {session.Data.Coins} coins, {session.Data.LevelsCompleted} levels");
        Assert.False(session.Data.FirstTime);
        Assert.True(engine.Log.Capture.ContainsPrefix("GameData was loaded from the backup"), name);
        // The damaged text is kept aside in the store, as for any unreadable text.
        Assert.True(engine.Log.Capture.ContainsPrefix("The unreadable GameData text was kept"), name);

        // Coins go from 4321 to 4322 and are saved, yet the backup must still be the good record,
        // since the file being replaced held the damaged text. The next save writes 4323 and moves
        // the sound 4322 record into the backup.
        session.Data.EarnCoins(1);
        PersistentDataManager.instance!.SaveData();
        Assert.Equal(Good, BackupRecord());
        session.Data.EarnCoins(1);
        PersistentDataManager.instance.SaveData();
        Assert.Contains("\"Coins\":4322", BackupRecord(), StringComparison.Ordinal);
        engine.Dispose();
    }

    [Fact]
    public void With_no_readable_backup_the_game_takes_the_first_run_path_and_keeps_the_backup_file()
    {
        Prepare("{\"Coins\":");
        // The backup file itself parses, but the record inside has text for its coins, so neither
        // copy can be loaded.
        File.WriteAllText(BackupPath, "{\"GameData\":\"{\\\"Coins\\\":\\\"x\\\"}\"}");
        var before = File.ReadAllBytes(BackupPath);
        var (engine, session, host) = StartGame();
        host.RunFrames(1);

        Assert.True(session.Data.FirstTime);
        Assert.False(engine.Log.Capture.ContainsPrefix("GameData was loaded from the backup"));
        PersistentDataManager.instance!.SaveData();
        // Compared byte by byte: even an unreadable backup must be left as it was by the save.
        Assert.Equal(before, File.ReadAllBytes(BackupPath));
        engine.Dispose();
    }
}
