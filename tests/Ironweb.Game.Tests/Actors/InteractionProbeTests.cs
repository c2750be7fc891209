using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Autoplay;
using Ironweb.Game.Tests.Level;

namespace Ironweb.Game.Tests.Actors;

/// <summary>What the interact key would act on: the object under the crosshair, else the nearest marked one close to it.</summary>
public sealed class InteractionProbeTests
{
    /// <summary>One small box: its angle off the crosshair (degrees, to the right), distance, and whether it carries the objective mark.</summary>
    public sealed record Thing(string Name, float Degrees, float Distance, bool Marked, bool Wall = false);

    public static TheoryData<Thing[], string?> Cases => new()
    {
        // A lantern a little aside of the crosshair, marked: taken.
        { [new("Lantern", 6f, 2f, true)], "Lantern" },
        // Too far aside, or out of reach: nothing.
        { [new("Lantern", 16f, 2f, true)], null },
        { [new("Lantern", 4f, 3.2f, true)], null },
        // Unmarked things are never taken from the cone, even the only one about.
        { [new("Crate", 6f, 1.5f, false)], null },
        { [new("Crate", 6f, 1.2f, false), new("Lantern", -7f, 2.2f, true)], "Lantern" },
        // Two marked ones: the nearer.
        { [new("Far", 5f, 2.3f, true), new("Near", -8f, 1.4f, true)], "Near" },
        // Behind a wall it is out of sight.
        { [new("Wall", 0f, 1.0f, false, Wall: true), new("Lantern", 4f, 2f, true)], null },
        // Under the crosshair the ray decides, marked or not, as it always has.
        { [new("Crate", 0f, 1.5f, false), new("Lantern", 6f, 1.2f, true)], "Crate" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_probe_takes_the_nearest_marked_object_near_the_crosshair_and_never_an_unmarked_one_from_the_cone(Thing[] things, string? picked)
    {
        var level = GameplayFixture.Open(1, AutoplayFixture.AllOpen);
        level.RunUntilStaged();
        var engine = level.Game.Engine;
        // The level's own objective is taken off, so only the things placed here are about.
        foreach (var marked in engine.FindWithTag(LevelScript.ObjectiveTag).ToList())
            marked.Tag = "Untagged";
        var view = Camera.FindMain(engine)!.Transform;
        var toInteract = Layers.NameToLayer(IronwebGame.ToInteractLayer);
        foreach (var thing in things)
        {
            var o = engine.CreateObject(thing.Name);
            var direction = Vector3.Transform(view.Forward, Quaternion.CreateFromAxisAngle(view.Up, thing.Degrees * MathEx.Deg2Rad));
            o.Transform.Position = view.Position + (direction * thing.Distance);
            o.Transform.Rotation = view.Rotation;
            o.AddComponent(new BoxCollider { Size = thing.Wall ? new Vector3(3f, 3f, 0.1f) : new Vector3(0.16f, 0.16f, 0.16f) });
            if (!thing.Wall)
            {
                o.Layer = toInteract;
                o.Tag = thing.Marked ? LevelScript.ObjectiveTag : "Untagged";
            }
        }
        level.Game.Host.RunFrames(2);

        var probe = PlayerHandlerScript.instance!;
        var outline = engine.FindFirst<ProbeOutline>()!;
        Assert.Equal(picked, probe.item?.Name);
        Assert.Equal(picked is not null, level.Ui.interactBtn.ActiveInHierarchy);
        // The frame goes round what a press would take, with the interact key's cap.
        Assert.Equal(picked, outline.Framed?.Name);
        Assert.Equal(picked is not null, outline.Frame.Object.ActiveInHierarchy);
        if (picked is not null)
            Assert.Equal("E", outline.Cap.Content);
    }
}
