using System.Runtime.CompilerServices;
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;

namespace Ironweb.Game.Tests.Level;

/// <summary>
/// A level script and an interaction kind the game does not have, registered the way a designer's
/// additions are: once, before the game starts (here, before any test of the run reads a level).
/// </summary>
internal static class AddedKinds
{
    /// <summary>The added interaction kind's name.</summary>
    public const string Ring = "ring";

    [ModuleInitializer]
#pragma warning disable CA2255 // The test run is the program here: its kinds are known before any level is read.
    internal static void Register()
#pragma warning restore CA2255
    {
        LevelScripts.Register<BellLevel>();
        Interactions.Register(Ring, static site => site.Target.AddComponent<BellRope>());
    }

    /// <summary>The added level's script: fetch the lamp, then ring the bell.</summary>
    [LevelNeeds(texts: 2, destinations: 2)]
    public sealed class BellLevel : LevelScript
    {
        public SceneObject Lamp = null!;
        public SceneObject Bell = null!;

        protected override void OnFirstFrame()
        {
            Mark(Lamp);
            Show(Lamp);
        }

        public override void CheckPoint(int checkpoint)
        {
            switch (checkpoint)
            {
                case 1:
                    Clear(Lamp);
                    Hide(Lamp);
                    AdvanceObjective();
                    AdvanceGuidance();
                    Show(Bell);
                    Mark(Bell);
                    break;
                case 2:
                    Clear(Bell);
                    break;
            }
        }
    }

    /// <summary>The new kind of interaction: a bell that rings and stays where it is.</summary>
    public sealed class BellRope : Component, ItemsInteractableInterface
    {
        public int Rings;

        public void OnInteract()
        {
            Rings++;
            Log.Info("bell rung");
        }
    }

}
