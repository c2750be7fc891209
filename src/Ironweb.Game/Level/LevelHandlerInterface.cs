namespace Ironweb.Game.Level;

/// <summary>A level's checkpoint script. The level controller calls only <see cref="CheckPoint"/>.</summary>
public interface LevelHandlerInterface
{
    void BeforeStartCutCam();

    void AfterStartCutCam();

    /// <summary>Reacts to the new checkpoint count; a count the level does not list changes nothing.</summary>
    void CheckPoint(int checkpoint);

    void BeforeEndCutCam();

    void AfterEndCutCam();
}
