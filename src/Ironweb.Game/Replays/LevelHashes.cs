using System.Collections.Concurrent;
using System.Security.Cryptography;
using Ironweb.Game.Content;

namespace Ironweb.Game.Replays;

/// <summary>The SHA-256 of each level file, as a replay names the level data it was played on.</summary>
public static class LevelHashes
{
    private static readonly ConcurrentDictionary<string, string> Known = new(StringComparer.Ordinal);

    /// <summary>The hash of level <paramref name="level"/>'s file in the level folder; "" when there is no such file.</summary>
    public static string Of(int level)
    {
        if (level < 0)
            return "";
        var path = Path.Combine(LevelCatalog.DefaultFolder, LevelCatalog.FileName(level));
        return Known.GetOrAdd(path, static p =>
        {
            try
            {
                return File.Exists(p) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return "";
            }
        });
    }
}
