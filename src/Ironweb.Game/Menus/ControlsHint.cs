using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Menus;

/// <summary>Keeps a text that names controls true: made again when the key map changes or the player moves between keyboard and pad.</summary>
public sealed class ControlsHint : Component
{
    public Text Target = null!;
    public Func<ActionMap, InputDevice, string> Make = null!;
    private int _version = -1;
    private InputDevice _device;

    protected override void OnShown() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var map = Input.Actions;
        if (map.Version == _version && Input.LastDevice == _device)
            return;
        _version = map.Version;
        _device = Input.LastDevice;
        Target.Content = Make(map, _device);
    }

    /// <summary>Puts a live controls text on an object.</summary>
    public static void Keep(Text text, Func<ActionMap, InputDevice, string> make)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Object.AddComponent(new ControlsHint { Target = text, Make = make });
    }
}
