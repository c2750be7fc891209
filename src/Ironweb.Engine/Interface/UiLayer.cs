using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Interface;

/// <summary>The kinds of interface layer, lowest first: a higher kind always lies over a lower one.</summary>
public enum UiLayerKind
{
    Screen = 0,
    Panel = 1,
    Dialog = 2,
    Ad = 3,
}

/// <summary>
/// Marks an object as one layer of the interface: every widget under it belongs to the layer.
/// Widgets under no layer belong to the screen itself. Of the shown layers, the one of the highest
/// kind (the latest shown among equals) is on top, and only its buttons take the pointer, keys,
/// pad and script clicks; a layer above the screen also keeps every other input from the game.
/// A screen declares its layers once, where it builds them.
/// </summary>
public sealed class UiLayer : Component
{
    public UiLayerKind Kind { get; set; } = UiLayerKind.Dialog;

    /// <summary>Whether the arrows, Tab and the d-pad move a focus between its buttons (the heads-up layer of play keeps them for walking).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The button the focus lands on when the layer comes on top; otherwise its Enter button, then its first.</summary>
    public Button? MainAction { get; set; }

    internal long ShownStamp { get; private set; }

    private static long _stamps;

    protected internal override void OnShown() => ShownStamp = ++_stamps;

    /// <summary>Puts a layer of a kind on an object and returns it.</summary>
    public static UiLayer On(SceneObject owner, UiLayerKind kind, Button? mainAction = null, bool navigable = true)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.AddComponent(new UiLayer { Kind = kind, MainAction = mainAction, Navigable = navigable });
    }
}
