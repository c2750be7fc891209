using Ironweb.Engine.Objects;
using Ironweb.Game.Content;

namespace Ironweb.Game.Actors;

/// <summary>Where an interaction is being set up: the level object, what its file says, and the shared pieces it may need.</summary>
public sealed record InteractionSite(SceneObject Target, LevelInteraction Settings, SceneObject CarryPoint);

/// <summary>
/// What pressing a level object does, by the name its level file gives in "interaction": one
/// factory for every level. "pick" takes it into the player's hands, "use" answers a press on an
/// object that stays (optionally hiding a part of it), "carry" lifts it to be set down at a zone,
/// "open" swings it open. New kinds are registered under a new name before the game starts.
/// </summary>
public static class Interactions
{
    private static readonly StartUpTable<Action<InteractionSite>> Builders = new("interaction kind", new Dictionary<string, Action<InteractionSite>>(StringComparer.Ordinal)
    {
        ["pick"] = static site => site.Target.AddComponent(new PickableItems
        {
            item = site.Target,
            note = site.Settings.Note,
            flies = site.Settings.Flies ?? true,
        }).PrepareFlight(),
        ["use"] = static site =>
        {
            // A part of the object, never the object itself (the rack and its gun share a name).
            var part = site.Settings.Part is { } path ? site.Target.FindChild(path) : null;
            part ??= site.Target.AddChild("Used");
            site.Target.AddComponent(new PickableItems { item = part, note = site.Settings.Note, flies = site.Settings.Flies ?? false }).PrepareFlight();
        },
        ["carry"] = static site => site.Target.AddComponent(new FoodItemHandler { FoodBag = site.Target, itemPos = site.CarryPoint }),
        ["open"] = static site => site.Target.AddComponent(new DoorOpenHandler()),
    });

    /// <summary>
    /// Makes a new kind known under its own name. Register before the game starts: the kinds are
    /// fixed from the first level check on, and a name that is taken is refused.
    /// </summary>
    public static void Register(string kind, Action<InteractionSite> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Builders.Add(kind, build);
    }

    public static bool IsKnown(string kind) => Builders.Entries.ContainsKey(kind);

    public static IReadOnlyList<string> Kinds => Builders.Names;

    /// <summary>Gives the object its interaction; an unknown kind fails, naming the kinds there are.</summary>
    public static void Build(InteractionSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        if (!Builders.Entries.TryGetValue(site.Settings.Kind, out var build))
            throw new ArgumentException($"There is no interaction \"{site.Settings.Kind}\"; kinds: {string.Join(", ", Kinds)}.", nameof(site));
        build(site);
    }
}
