namespace Ironweb.Engine.Input;

/// <summary>What the player can do in a level; each has one key (the player may change it) and one pad button.</summary>
public enum InputAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    TurnLeft,
    TurnRight,
    LookUp,
    LookDown,
    Jump,
    Interact,
    Fire,
    Guide,
    Objective,
    Pause,
}
