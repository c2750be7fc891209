namespace Ironweb.Engine.Objects;

/// <summary>
/// The project's table of the 32 object layers. "Default" is layer 0; layer 2 is the built-in
/// layer that ray casts always skip. Games name their own layers from 8 on.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentEffects = 1;
    public const int IgnoreRaycast = 2;
    public const int Interface = 5;
    public const int Count = 32;

    private static readonly string?[] Names = CreateBuiltIns();
    private static readonly Lock Gate = new();

    private static string?[] CreateBuiltIns()
    {
        var names = new string?[Count];
        names[Default] = "Default";
        names[TransparentEffects] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[Interface] = "UI";
        return names;
    }

    /// <summary>Gives a free layer number a name. Naming the same layer again with the same name is allowed.</summary>
    public static void Define(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (layer is < 8 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Project layers are numbered 8 to 31.");
        lock (Gate)
        {
            var existing = Names[layer];
            if (existing is not null && existing != name)
                throw new InvalidOperationException($"Layer {layer} is already named \"{existing}\".");
            for (var i = 0; i < Count; i++)
            {
                if (i != layer && Names[i] == name)
                    throw new InvalidOperationException($"The layer name \"{name}\" is already used by layer {i}.");
            }
            Names[layer] = name;
        }
    }

    /// <summary>The number of the layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (Names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty text for an unnamed one.</summary>
    public static string LayerToName(int layer) =>
        layer is >= 0 and < Count ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>A bit mask holding the named layers; unknown names add nothing.</summary>
    public static int Mask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Every layer except the one that ray casts skip.</summary>
    public const int AllRaycastable = ~(1 << IgnoreRaycast);
}
