using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Menus;

/// <summary>The train shop: the player's train on its stand, its skins and their prices.</summary>
public sealed class TrainSelectionHandler : SkinSelectionHandler
{
    public SceneObject Train = null!;
    public List<Material> train_mat = [];
    public List<int> train_price = [];

    protected override IReadOnlyList<Material> Skins => train_mat;

    protected override IReadOnlyList<int> Prices => train_price;

    protected override bool[] Owned => GData.isTrainPurchased!;

    // The body is two levels down in the train model.
    protected override MeshRenderer PreviewRenderer => Train.Transform.GetChild(0).GetChild(0).Object.GetComponent<MeshRenderer>()!;

    protected override void PlayShowEffects() => PlayShowSound();

    protected override void PlayShowSound() => Sound?.PlayEffect(Clips?.train_horn);

    // The horn and click this press started are cut off at the end of the line.
    protected override void OnStepPastEnd() => Sound?.StopEffect();

    protected override void WritePick(GameManager manager, int skin) => manager.train_selected = skin;

    protected override string NextScene => SceneNames.WeaponSelection;

    protected override string BackScene => SceneNames.LevelSelection;

    public void isTrainPurchased() => RefreshButtons();

    public void UnlockTrain() => Buy();
}
