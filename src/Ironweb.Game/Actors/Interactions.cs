using Ironweb.Engine.Objects;
using Ironweb.Game.Content;

namespace Ironweb.Game.Actors;

/// <summary>Where an interaction is being set up: the level object, what its file says, and the shared pieces it may need.</summary>
public sealed record InteractionSite(SceneObject Target, LevelInteraction Settings, SceneObject CarryPoint);

/// <summary>
/// What pressing a level object does, by the name its level file gives in "interaction": one
/// factory for every level. "pick" takes it into the player's hands, "use" answers a press on an
/// object that stays (optionally hiding a part of it), "carry" lifts it to be set down at a zone,
/// "open" swings it open. New kinds are registered under a new name.
/// </summary>
public static class Interactions
{
    private static readonly Lock Gate = new();

    private static readonly Dictionary<string, Action<InteractionSite>> Builders = new(StringComparer.Ordinal)
    {
        ["pick"] = static site => site.Target.AddComponent(new PickableItems
        {
            item = site.Target,
            note = site.Settings.Note,
            flies = site.Settings.Flies ?? true,
        }),
        ["use"] = static site =>
        {
            // A part of the object, never the object itself (the rack and its gun share a name).
            var part = site.Settings.Part is { } path ? site.Target.FindChild(path) : null;
            part ??= site.Target.AddChild("Used");
            site.Target.AddComponent(new PickableItems { item = part, note = site.Settings.Note, flies = site.Settings.Flies ?? false });
        },
        ["carry"] = static site => site.Target.AddComponent(new FoodItemHandler { FoodBag = site.Target, itemPos = site.CarryPoint }),
        ["open"] = static site => site.Target.AddComponent(new DoorOpenHandler()),
    };

    /// <summary>Registers (or replaces) the builder of an interaction kind.</summary>
    public static void Register(string kind, Action<InteractionSite> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(build);
        lock (Gate)
            Builders[kind] = build;
    }

    public static bool IsKnown(string kind)
    {
        lock (Gate)
            return Builders.ContainsKey(kind);
    }

    public static IReadOnlyList<string> Kinds
    {
        get
        {
            lock (Gate)
                return [.. Builders.Keys.Order(StringComparer.Ordinal)];
        }
    }

    /// <summary>Gives the object its interaction; an unknown kind fails, naming the kinds there are.</summary>
    public static void Build(InteractionSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        Action<InteractionSite>? build;
        lock (Gate)
            Builders.TryGetValue(site.Settings.Kind, out build);
        if (build is null)
            throw new ArgumentException($"There is no interaction \"{site.Settings.Kind}\"; kinds: {string.Join(", ", Kinds)}.", nameof(site));
        build(site);
    }
}
