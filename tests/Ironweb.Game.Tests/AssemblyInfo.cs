// The game's long-lived services and scene handlers are reached through static `instance` fields
// (GameManager.instance, UIManager.instance and the rest) and the class-wide Singleton accessor,
// as the game's design requires. Those are the only state shared between engines: everything else
// of a run lives on its engine and its GameSession. Two engines on two threads would fight over
// those fields, so the game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
