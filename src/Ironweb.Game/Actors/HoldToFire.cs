using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

/// <summary>
/// A shoot button that fires while it is held: by the pointer on the button, the right mouse
/// button (and the left one while the gun aims with the mouse alone), or its key. It tells the gun
/// when the holding starts and stops.
/// </summary>
public sealed class HoldToFire : Component
{
    public ShootingHandler Gun = null!;
    public Key FireKey = Key.F;
    private Button _button = null!;
    private bool _holding;
    private int _pulseFrames;

    protected override void OnCreate() => _button = GetComponent<Button>()!;

    /// <summary>A click (a script's, or a tap) holds the trigger for a couple of frames: one shot.</summary>
    public void Pulse() => _pulseFrames = 2;

    protected override void OnFrame()
    {
        var pulse = _pulseFrames > 0;
        if (pulse)
            _pulseFrames--;
        // With the gun aimed by the mouse alone, the left button is free to fire as well.
        var leftFires = Input.Platform != Platform.Handheld && State.PcSettings.Of(Engine).Controls.AimGunWithMouse && Input.GetMouseButton(MouseButton.Left);
        var held = pulse || _button.IsHeld || Input.GetAction(InputAction.Fire) || Input.GetMouseButton(MouseButton.Right) || leftFires;
        if (held != _holding)
        {
            _holding = held;
            Gun.OnShootState(held);
        }
    }

    protected override void OnHidden()
    {
        if (_holding && Gun.IsAlive())
            Gun.OnShootState(false);
        _holding = false;
    }
}
