using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;

namespace Ironweb.Game.Scenes;

/// <summary>
/// A frame round what the interact key would act on, with the key's cap at its corner, so the
/// player sees which object a press takes before pressing. It follows the probe's pick each frame.
/// </summary>
internal sealed class ProbeOutline : Component
{
    private static readonly ColorRgba FrameColor = new(1f, 0.82f, 0.3f, 0.9f);

    /// <summary>The frame never shrinks below this (reference pixels), so a small thing far off still shows one.</summary>
    private const float MinSize = 36f;

    private Panel _frame = null!;
    private Text _cap = null!;
    private readonly Vector3[] _corners = new Vector3[8];

    /// <summary>The object framed this frame (null when none).</summary>
    public SceneObject? Framed { get; private set; }

    /// <summary>The frame itself.</summary>
    public Panel Frame => _frame;

    /// <summary>The key cap's text.</summary>
    public Text Cap => _cap;

    public static ProbeOutline Build(SceneObject hudRoot)
    {
        var frame = Ui.Panel(hudRoot, "ProbeOutline", Anchor.TopLeft, Vector2.Zero, new Vector2(MinSize), new ColorRgba(0f, 0f, 0f, 0f));
        frame.BorderWidth = 3f;
        frame.BorderColor = FrameColor;
        frame.CornerRadius = 8f;
        frame.BlocksPointer = false;
        var plate = Ui.Panel(frame.Object, "ProbeKeyCap", Anchor.TopLeft, new Vector2(-14f, -14f), new Vector2(34f, 30f), new ColorRgba(0.08f, 0.09f, 0.11f, 0.92f));
        plate.BorderWidth = 2f;
        plate.BorderColor = FrameColor;
        plate.CornerRadius = 6f;
        plate.BlocksPointer = false;
        var cap = Ui.Text(plate.Object, "ProbeKeyCapText", "", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 17f, TextAlign.Center, UiTheme.TextMain);
        cap.Bold = true;
        frame.Object.SetShown(false);
        return hudRoot.AddChild("ProbeOutlineLogic").AddComponent(new ProbeOutline { _frame = frame, _cap = cap });
    }

    protected override void OnAfterFrame()
    {
        var probe = PlayerHandlerScript.instance;
        var item = probe.IsAlive() ? probe!.item : null;
        var camera = Camera.FindMain(Engine);
        var canvas = UiSystem.For(Engine).CanvasSize;
        if (item is null || !item.IsAlive() || camera is null || UIManager.instance?.interactBtn.ActiveInHierarchy != true
            || !TryFrame(item, camera, canvas, out var min, out var max))
        {
            Framed = null;
            if (_frame.Object.ActiveSelf)
                _frame.Object.SetShown(false);
            return;
        }
        Framed = item;
        var size = Vector2.Max(max - min, new Vector2(MinSize));
        var centre = (min + max) * 0.5f;
        _frame.Position = centre - (size * 0.5f);
        _frame.Size = size;
        var device = Input.LastDevice;
        _cap.Content = device == InputDevice.Gamepad
            ? PadNames.Short(ActionMap.PadOf(InputAction.Interact))
            : KeyNames.Short(Input.Actions.KeyOf(InputAction.Interact));
        if (!_frame.Object.ActiveSelf)
            _frame.Object.SetShown(true);
    }

    /// <summary>The object's colliders' box as seen on the canvas (reference pixels, top-left origin).</summary>
    private bool TryFrame(SceneObject item, Camera camera, Vector2 canvas, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var collider = item.GetComponentInChildren<Collider>(includeHidden: false);
        if (collider is null)
            return false;
        var (lo, hi) = collider.Bounds;
        for (var i = 0; i < 8; i++)
            _corners[i] = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
        var toView = camera.WorldToView;
        var tanHalf = MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad * 0.5f);
        var aspect = canvas.Y > 0f ? canvas.X / canvas.Y : 1f;
        foreach (var corner in _corners)
        {
            var v = Vector3.Transform(corner, toView);
            // A corner behind the eye would fold the frame inside out: hold it just ahead.
            var z = MathF.Max(v.Z, camera.Near);
            var x = v.X / (z * tanHalf * aspect);
            var y = v.Y / (z * tanHalf);
            var screen = new Vector2((x + 1f) * 0.5f * canvas.X, (1f - y) * 0.5f * canvas.Y);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }
        min = Vector2.Clamp(min, Vector2.Zero, canvas);
        max = Vector2.Clamp(max, Vector2.Zero, canvas);
        return max.X > min.X && max.Y > min.Y;
    }
}
