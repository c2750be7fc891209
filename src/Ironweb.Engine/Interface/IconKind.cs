namespace Ironweb.Engine.Interface;

/// <summary>The built-in pictures the renderer draws from shapes (no image files needed).</summary>
public enum IconKind
{
    None,
    Coin,
    Lock,
    Crosshair,
    Heart,
    ArrowLeft,
    ArrowRight,
    Gear,
    Music,
    Sound,
    SoundOff,
    MusicOff,
    Info,
    Exit,
    Pause,
    Play,
    Star,
    Close,
    Check,
}

/// <summary>Icon names as content writes them ("coin", "arrow-left", ...).</summary>
public static class IconNames
{
    private static readonly (string Name, IconKind Kind)[] Table =
    [
        ("coin", IconKind.Coin), ("lock", IconKind.Lock), ("crosshair", IconKind.Crosshair),
        ("heart", IconKind.Heart), ("arrow-left", IconKind.ArrowLeft), ("arrow-right", IconKind.ArrowRight),
        ("gear", IconKind.Gear), ("music", IconKind.Music), ("sound", IconKind.Sound), ("sound-off", IconKind.SoundOff), ("music-off", IconKind.MusicOff),
        ("info", IconKind.Info), ("exit", IconKind.Exit), ("pause", IconKind.Pause), ("play", IconKind.Play),
        ("star", IconKind.Star), ("close", IconKind.Close), ("check", IconKind.Check),
    ];

    /// <summary>The icon of a name (ignoring case); an unknown name fails with the list of known ones.</summary>
    public static IconKind Parse(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Equals("none", StringComparison.OrdinalIgnoreCase))
            return IconKind.None;
        foreach (var (n, kind) in Table)
        {
            if (n.Equals(name, StringComparison.OrdinalIgnoreCase))
                return kind;
        }
        throw new ArgumentException($"There is no icon named \"{name}\"; known icons: {string.Join(", ", All)}.", nameof(name));
    }

    public static string NameOf(IconKind kind)
    {
        foreach (var (n, k) in Table)
        {
            if (k == kind)
                return n;
        }
        return "none";
    }

    public static IEnumerable<string> All => Table.Select(static t => t.Name);
}
