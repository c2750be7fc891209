using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ironweb.Engine.Objects;

/// <summary>Finds a component's parameterless operation by its name, for delayed calls and cinematic signals.</summary>
public static class Operations
{
    /// <summary>The parameterless instance operation called <paramref name="operation"/> of the type or a base of it (any visibility), or null.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Game components are kept whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Game components are kept whole.")]
    public static MethodInfo? Find(Type type, string operation)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(operation);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(operation, flags, binder: null, types: Type.EmptyTypes, modifiers: null);
            if (method is not null)
                return method;
        }
        return null;
    }
}
