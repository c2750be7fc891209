using Ironweb.Game.Strings;

namespace Ironweb.Game.Content;

/// <summary>
/// The texts the level and shop files give, as the player reads them: looked up in the string
/// table by where they stand ("level3.name", "level1.objective0", "note.Lantern", "skin.Wasp"),
/// and shown as the file writes them when the table has no translation that matches the file.
/// </summary>
public static class LevelTexts
{
    public static string Name(StringTable t, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(level);
        return t.Content($"level{level.Level}.name", level.Name);
    }

    public static string Objective(StringTable t, LevelData level, int index)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(level);
        return t.Content($"level{level.Level}.objective{index}", level.ObjectiveTexts[index]);
    }

    /// <summary>Every objective of a level, in order.</summary>
    public static List<string> Objectives(StringTable t, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return [.. Enumerable.Range(0, level.ObjectiveTexts.Count).Select(i => Objective(t, level, i))];
    }

    /// <summary>The note that flies up when an object is picked up or delivered ("Lantern").</summary>
    public static string Note(StringTable t, string note)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(note);
        return note.Length == 0 ? note : t.Content("note." + note, note);
    }

    /// <summary>A train or gun skin's name.</summary>
    public static string Skin(StringTable t, SkinData skin)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(skin);
        return t.Content("skin." + skin.Name, skin.Name);
    }
}
