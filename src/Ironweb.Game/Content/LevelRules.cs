using Ironweb.Game.Level;

namespace Ironweb.Game.Content;

/// <summary>
/// What a level's script needs from its level file, read off the script itself: the objects its
/// fields name (those that are not shared pieces of the scene), how many objective texts and
/// guidance targets it declares it uses, whether it needs the player's train (a field bound to a
/// train piece) and whether it plays a mid-level cinematic (a field bound to it).
/// </summary>
internal sealed record LevelRules(string[] Objects, int Texts, int Destinations, bool HasTrain, bool HasMiddleCinematic)
{
    public static LevelRules For(Type script)
    {
        var objects = new List<string>();
        var train = false;
        var middle = false;
        foreach (var field in LevelScripts.ObjectFields(script))
        {
            if (LevelScripts.SharedParts.TryGetValue(field.Name, out var part))
            {
                train |= LevelScripts.NeedsTrain(part);
                middle |= part == SharedPart.MiddleCinematic;
            }
            else if (!LevelScripts.IsOptional(field))
            {
                objects.Add(field.Name);
            }
        }
        var (texts, destinations) = LevelScripts.Needs(script);
        return new LevelRules([.. objects], texts, destinations, train, middle);
    }
}
