namespace Ironweb.Engine.Audio;

/// <summary>The groups voices are summed in before the master: each has a volume of its own.</summary>
public enum AudioBus
{
    /// <summary>Sounds of play: shots, pickups, the spider, outcomes.</summary>
    Effects,

    /// <summary>Music loops and layers; it steps back under stings.</summary>
    Music,

    /// <summary>Menu focus and press sounds; they keep working while play is paused.</summary>
    Interface,

    /// <summary>Steady background loops (the train under way).</summary>
    Ambience,
}
