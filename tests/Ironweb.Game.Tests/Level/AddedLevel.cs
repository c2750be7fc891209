using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;
using Ironweb.Game.Content;
using Ironweb.Game.Content.Models;
using Ironweb.Game.Level;

namespace Ironweb.Game.Tests.Level;

/// <summary>
/// The test run plays one level more than the game ships, added the way a designer adds one: a
/// level file after the last (level 0's place, with a lamp to fetch and a bell to ring), a small
/// script, an interaction kind and a prop kind the game does not have, registered before the game
/// starts.
/// Every test that walks the levels walks this one too, so adding a level keeps needing nothing
/// else.
/// </summary>
internal static class AddedLevel
{
    /// <summary>The added interaction kind's name.</summary>
    public const string Ring = "ring";

    /// <summary>The added prop kind's name: the post the bell hangs from.</summary>
    public const string BellPost = "bell-post";

    public const string Name = "The Bell Yard";

    /// <summary>The run's level folder: the shipped files and the added one.</summary>
    public static string Folder { get; private set; } = "";

    /// <summary>The added level's number: the one after the shipped levels.</summary>
    public static int Number { get; private set; }

    [ModuleInitializer]
#pragma warning disable CA2255 // The test run is the program here: its levels and kinds are known before any level is read.
    internal static void Install()
#pragma warning restore CA2255
    {
        LevelScripts.Register<BellLevel>();
        Interactions.Register(Ring, static site => site.Target.AddComponent<BellRope>());
        Props.Register(BellPost, BuildBellPost);
        var folder = Directory.CreateTempSubdirectory("ironweb-test-levels-").FullName;
        Number = LevelCatalog.FileCount(LevelCatalog.ShippedFolder);
        for (var i = 0; i < Number; i++)
            File.Copy(Path.Combine(LevelCatalog.ShippedFolder, LevelCatalog.FileName(i)), Path.Combine(folder, LevelCatalog.FileName(i)));
        File.WriteAllText(Path.Combine(folder, LevelCatalog.FileName(Number)), LevelFile().ToJsonString());
        Folder = folder;
        LevelCatalog.UseFolder(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }

    /// <summary>The added level's file: level 0's place and texts, with the errand's objects renamed for the new script.</summary>
    private static JsonObject LevelFile()
    {
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelCatalog.ShippedFolder, LevelCatalog.FileName(0))))!.AsObject();
        var objects = level["objects"]!.AsObject();
        var lamp = objects["Item1"]!.DeepClone().AsObject();
        var bell = objects["Item2"]!.DeepClone().AsObject();
        bell["interaction"] = new JsonObject { ["kind"] = Ring };
        level["name"] = Name;
        level["script"] = nameof(BellLevel);
        level["objects"] = new JsonObject { ["Lamp"] = lamp, ["Bell"] = bell };
        level["destinations"] = new JsonArray("Lamp", "Bell");
        // The post stands beside the bell, out of the way of whoever walks up to ring it.
        level["props"]!.AsArray().Add(new JsonObject
        {
            ["kind"] = BellPost,
            ["position"] = new JsonArray(-6.4f, 0f, 6f),
            ["solid"] = false,
        });
        return level;
    }

    /// <summary>The added prop: a timber post with a beam, built from the kit's shapes.</summary>
    private static void BuildBellPost(SceneObject? root, Prop prop, List<(Vector3 Size, Vector3 Center)> solids)
    {
        Props.Part(root, "Post", MeshShape.Box, Palette.Wood, new Vector3(0f, 1.2f, 0f), new Vector3(0.2f, 2.4f, 0.2f));
        Props.Part(root, "Beam", MeshShape.Box, Palette.Wood, new Vector3(0.4f, 2.3f, 0f), new Vector3(0.9f, 0.14f, 0.14f));
        solids.Add((new Vector3(0.3f, 2.4f, 0.3f), new Vector3(0f, 1.2f, 0f)));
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
