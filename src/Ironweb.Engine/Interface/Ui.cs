using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;

using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Interface;

/// <summary>One-line builders for widgets, and pressing buttons by name.</summary>
public static class Ui
{
    /// <summary>A new object (under <paramref name="parent"/>: an object, or a scene for a top-level widget) carrying a panel.</summary>
    public static Panel Panel(UiParent parent, string name, Anchor anchor, Vector2 position, Vector2 size, ColorRgba? color = null)
    {
        var panel = Create<Panel>(parent, name, anchor, position, size);
        if (color is { } c)
            panel.Color = c;
        return panel;
    }

    public static Image Image(UiParent parent, string name, Anchor anchor, Vector2 position, Vector2 size, IconKind icon = IconKind.None, ColorRgba? color = null)
    {
        var image = Create<Image>(parent, name, anchor, position, size);
        image.Icon = icon;
        if (color is { } c)
            image.Color = c;
        return image;
    }

    public static Text Text(UiParent parent, string name, string content, Anchor anchor, Vector2 position, Vector2 size,
        float fontSize = 24f, TextAlign alignment = TextAlign.Center, ColorRgba? color = null)
    {
        var text = Create<Text>(parent, name, anchor, position, size);
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        if (color is { } c)
            text.Color = c;
        return text;
    }

    /// <summary>A button named after what it does (scripts and tests find it by that name or its label).</summary>
    public static Button Button(UiParent parent, string name, string label, Anchor anchor, Vector2 position, Vector2 size,
        Action? onClick, Key key = Key.None)
    {
        var button = Create<Button>(parent, name, anchor, position, size);
        button.Label = label;
        button.OnClick = onClick;
        button.Key = key;
        return button;
    }

    /// <summary>
    /// Presses the shown, pressable button of <paramref name="engine"/> whose object name or label
    /// is <paramref name="name"/> (ignoring case) exactly as a mouse click would. False, with why in
    /// <paramref name="error"/>, when there is none.
    /// </summary>
    public static bool TryClick(GameEngine engine, string name, out string error) => UiSystem.For(engine).TryClick(name, out error);

    /// <summary>Presses the pressable button of that name or label, if there is one, saying nothing when there is not: for a caller that tries every frame.</summary>
    public static bool TryPress(GameEngine engine, string name) => UiSystem.For(engine).TryPress(name);

    /// <summary>Whether a shown, pressable button of that name or label is on screen now (nothing is pressed).</summary>
    public static bool IsPressable(GameEngine engine, string name) => UiSystem.For(engine).IsPressable(name);

    private static T Create<T>(UiParent parent, string name, Anchor anchor, Vector2 position, Vector2 size) where T : Widget, new()
    {
        var o = parent.Create(name);
        var widget = new T();
        widget.Place(anchor, position, size);
        return o.AddComponent(widget);
    }
}

/// <summary>Where a new widget goes: under an object, or at the top of a scene.</summary>
public readonly struct UiParent
{
    private readonly SceneObject? _object;
    private readonly Scene? _scene;

    private UiParent(SceneObject? sceneObject, Scene? scene)
    {
        _object = sceneObject;
        _scene = scene;
    }

    public static implicit operator UiParent(SceneObject sceneObject) => new(sceneObject ?? throw new ArgumentNullException(nameof(sceneObject)), null);

    public static implicit operator UiParent(Scene scene) => new(null, scene ?? throw new ArgumentNullException(nameof(scene)));

    public static UiParent FromSceneObject(SceneObject sceneObject) => sceneObject;

    public static UiParent FromScene(Scene scene) => scene;

    internal SceneObject Create(string name) =>
        _object?.AddChild(name) ?? _scene?.CreateObject(name) ?? throw new InvalidOperationException("A widget needs an object or a scene to go into.");
}
