using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.State;

namespace Ironweb.Game.Level;

/// <summary>Dresses a train model inside a cinematic in the skins the player chose.</summary>
public sealed class TrainTextureInTimeLine : Component
{
    public List<Material> train_mat = [];
    public List<Material> gun_mat = [];
    public SceneObject polysurface = null!;

    protected override void OnShown()
    {
        var manager = GameManager.instance!;
        Transform.GetChild(0).GetChild(0).Object.GetComponent<MeshRenderer>()!.Material = train_mat[manager.train_selected];
        polysurface.GetComponent<MeshRenderer>()!.Material = gun_mat[manager.Gun_selected];
    }
}
