namespace Ironweb.Engine.Hosting.Scripting;

/// <summary>Presses on-screen buttons by name for scripts and bots.</summary>
public interface IClickTargets
{
    /// <summary>
    /// Presses the shown, pressable button whose object name or label is <paramref name="name"/>
    /// (ignoring case); false with a reason when there is none.
    /// </summary>
    bool TryClick(GameEngine engine, string name, out string error);
}

/// <summary>Where the interface registers its button finder; scripts click through it.</summary>
public static class ClickTargets
{
    /// <summary>The registered finder; null until the interface registers one.</summary>
    public static IClickTargets? Handler { get; set; }

    /// <summary>Clicks through the registered finder, or fails when none is registered.</summary>
    public static bool TryClick(GameEngine engine, string name, out string error)
    {
        if (Handler is { } handler)
            return handler.TryClick(engine, name, out error);
        error = $"no button named {name}";
        return false;
    }
}
