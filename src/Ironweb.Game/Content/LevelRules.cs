namespace Ironweb.Game.Content;

/// <summary>
/// What each level's checkpoint script needs from its level file: the errand objects it names,
/// how many objective texts and guidance targets it uses (the lever's pull takes one more text),
/// whether a train is staged and whether a mid-level cinematic plays.
/// </summary>
internal sealed record LevelRules(string[] Objects, int Texts, int Destinations, bool HasTrain, bool HasMiddleCinematic)
{
    public static readonly LevelRules[] ByLevel =
    [
        new(["Item1", "Item2"], 2, 2, false, false),
        new(["interactable1", "interactable2"], 4, 3, true, false),
        new(["bullets", "gun"], 4, 3, true, false),
        new(["InjuredMan", "playerrespawn", "injuredmanrespawn"], 3, 1, true, true),
        new(["father", "mother", "daughter", "FoodBag", "FoodDropZone"], 4, 3, true, false),
        new(["OxygenCyilender"], 3, 2, true, false),
        new(["son", "daughter", "son1", "daughter1", "playerRespawn"], 3, 1, true, true),
        new(["FuelTank"], 3, 2, true, false),
        new(["FlameGun"], 3, 2, true, false),
        new([], 2, 1, true, false),
    ];
}
