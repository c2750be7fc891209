using System.Globalization;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Storage;

namespace Ironweb.Game.Replays;

/// <summary>
/// Where the replays of a record are kept: beside the store, in its folder's "replays", the last
/// play of each level and its best win ("level3-last.iwreplay", "level3-best.iwreplay"), each
/// written whole or not at all. A file there that cannot be read is moved aside with a warning and
/// never stops anything else (the saved game is never touched by a replay). A record kept in
/// memory keeps its replays in memory.
/// </summary>
public sealed class ReplayShelf
{
    public const string FolderName = "replays";

    private readonly GameEngine _engine;
    private readonly Dictionary<string, byte[]> _inMemory = new(StringComparer.Ordinal);

    public ReplayShelf(GameEngine engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>The folder, or null while the record is kept in memory.</summary>
    public string? Folder => _engine.Prefs.FilePath is { } store ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(store))!, FolderName) : null;

    public static string FileName(int level, bool best) =>
        $"level{level.ToString(CultureInfo.InvariantCulture)}-{(best ? "best" : "last")}{ReplayFile.Extension}";

    /// <summary>The path of a level's last or best replay (null while kept in memory).</summary>
    public string? PathOf(int level, bool best) => Folder is { } folder ? Path.Combine(folder, FileName(level, best)) : null;

    /// <summary>Keeps a finished play as the level's last, and as its best when it is a win better than the best so far.</summary>
    public void Keep(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var bytes = ReplayFile.Write(replay);
        Put(FileName(replay.Level, best: false), bytes);
        if (replay.Outcome == ReplayOutcome.Won && IsBetter(replay, Load(replay.Level, best: true)))
            Put(FileName(replay.Level, best: true), bytes);
    }

    /// <summary>A win is better when it took fewer frames of play to win.</summary>
    public static bool IsBetter(Replay candidate, Replay? best) =>
        best is null || best.Outcome != ReplayOutcome.Won || candidate.FrameCount < best.FrameCount;

    /// <summary>A level's last or best replay; null when there is none or it cannot be read (then set aside with a warning).</summary>
    public Replay? Load(int level, bool best)
    {
        var name = FileName(level, best);
        if (Folder is not { } folder)
            return _inMemory.TryGetValue(name, out var kept) ? ReplayFile.Read(kept, out _) : null;
        var path = Path.Combine(folder, name);
        byte[]? bytes;
        try
        {
            bytes = RegularFile.Read(path, ReplayFile.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"The replay \"{path}\" cannot be read ({ex.Message}); it is left as it is.");
            return null;
        }
        if (bytes is null)
            return null;
        if (ReplayFile.Read(bytes, out var problem) is { } replay)
            return replay;
        var aside = DurableFile.SetAside(path);
        _engine.Log.Warning($"The replay \"{path}\" cannot be used: {problem}; {(aside is null ? "it could not be moved aside" : $"it was moved aside as \"{Path.GetFileName(aside)}\"")}.");
        return null;
    }

    public bool Has(int level, bool best) =>
        Folder is { } folder ? File.Exists(Path.Combine(folder, FileName(level, best))) : _inMemory.ContainsKey(FileName(level, best));

    private void Put(string name, byte[] bytes)
    {
        if (Folder is not { } folder)
        {
            _inMemory[name] = bytes;
            return;
        }
        try
        {
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
                // Made by root in another user's data folder, it is that user's like the rest.
                FolderOwner.Share(folder, Path.GetDirectoryName(Path.GetFullPath(folder))!);
            }
            DurableFile.DeleteLeftovers(folder, name + "*");
            DurableFile.Write(Path.Combine(folder, name), bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"The replay \"{name}\" could not be kept ({ex.Message}); the game goes on without it.");
        }
    }
}
