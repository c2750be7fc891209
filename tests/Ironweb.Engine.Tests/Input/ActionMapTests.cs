/*
 * Checks the rules by which ActionMap gives keys to actions, and that the engine's input and
 * buttons follow the map. The first tests use a map alone: single changes, changes made together,
 * and keys loaded from stored names. Others feed keys to a running engine, where a change shows
 * only after a frame or tick. Two rules return throughout: a refused change leaves the old key in
 * place and gives a reason, and no two actions share a key.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;

namespace Ironweb.Engine.Tests.Input;

public sealed class ActionMapTests
{
    [Theory]
    [InlineData(InputAction.Jump, Key.G, false, "already used for Guide me")]
    [InlineData(InputAction.Jump, Key.Enter, false, "kept for the menus")]
    [InlineData(InputAction.Fire, Key.Up, false, "kept for the menus")]
    [InlineData(InputAction.Interact, Key.LeftAlt, false, "kept for the menus")]
    [InlineData(InputAction.Pause, Key.P, false, "always uses Esc")]
    [InlineData(InputAction.Jump, Key.Q, true, "")]
    [InlineData(InputAction.Jump, Key.Space, true, "")]
    public void Rebinding_refuses_clashes_reserved_keys_and_fixed_actions_with_a_reason(InputAction action, Key key, bool allowed, string reason)
    {
        var map = new ActionMap();
        // The default key is noted first, because after a refusal the action must still have it.
        // Giving Jump the Space key it already has is allowed and is no clash with itself.
        var before = map.KeyOf(action);
        Assert.Equal(allowed, map.TryRebind(action, key, out var refusal));
        Assert.Contains(reason, refusal);
        Assert.Equal(allowed ? key : before, map.KeyOf(action));
    }

    /// <summary>
    /// Each row holds a description, the changes, whether they are allowed, and part of the reason.
    /// The swap shows that the set is judged by its outcome: taken one at a time, moving left onto
    /// D would clash with moving right, which still has D.
    /// </summary>
    public static TheoryData<string, (InputAction, Key)[], bool, string> Together => new()
    {
        { "onto Q and E while E interacts", [(InputAction.MoveLeft, Key.Q), (InputAction.MoveRight, Key.E)], false, "E is already used for Interact" },
        { "onto keys nobody has", [(InputAction.MoveLeft, Key.Q), (InputAction.MoveRight, Key.R)], true, "" },
        { "swapping two actions' keys", [(InputAction.MoveLeft, Key.D), (InputAction.MoveRight, Key.A)], true, "" },
        { "both onto one key", [(InputAction.MoveLeft, Key.Q), (InputAction.MoveRight, Key.Q)], false, "Q is already used for Step left" },
        { "one onto a menu key", [(InputAction.MoveLeft, Key.Q), (InputAction.MoveRight, Key.Tab)], false, "kept for the menus" },
    };

    [Theory]
    [MemberData(nameof(Together))]
    public void Keys_given_together_move_all_or_none_and_never_put_two_actions_on_one_key(string why, (InputAction, Key)[] changes, bool allowed, string reason)
    {
        var map = new ActionMap();
        // The keys are looked up below by the action's number, so this relies on ActionMap.Actions
        // listing the actions in enum order from zero.
        var before = ActionMap.Actions.Select(map.KeyOf).ToArray();
        Assert.True(allowed == map.TryRebindAll(changes, out var refusal), why);
        Assert.Contains(reason, refusal);
        foreach (var (action, key) in changes)
            Assert.Equal(allowed ? key : before[(int)action], map.KeyOf(action));
        // Compares the whole map, not just the changed actions, so a key taken from an action
        // outside the set would show as a duplicate.
        var keys = ActionMap.Actions.Select(map.KeyOf).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // A refused set must leave no part behind. With Q and Tab, the change to Q would be fine
        // alone but is dropped with the other.
        if (!allowed)
            Assert.Equal(before, keys);
    }

    [Fact]
    public void A_rebound_action_answers_its_new_key_only_and_a_button_on_it_shows_and_takes_that_key()
    {
        var engine = GameEngine.Reset();
        var presses = 0;
        var button = Ui.Button(engine.Scenes.Active, "Interact", "INTERACT", Anchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(240, 60), () => presses++);
        // Ties the button to the action, so its key cap and the key that presses it come from the
        // map.
        button.Action = InputAction.Interact;
        Assert.True(engine.Input.Actions.TryRebind(InputAction.Interact, Key.R, out _));
        var host = new HeadlessHost(engine);
        host.RunFrames(1);
        Assert.Equal("R", button.KeyCapText);
        // E is the old key and R the new one. Each is pressed for a frame and released for a
        // frame, and only R may count, which gives one press in all.
        foreach (var key in new[] { Key.E, Key.R })
        {
            engine.Input.FeedKey(key, true);
            host.RunFrames(1);
            engine.Input.FeedKey(key, false);
            host.RunFrames(1);
        }
        Assert.Equal(1, presses);
        // Rebinding the keyboard key leaves the pad alone: X still works the action and adds the
        // second press.
        engine.Input.FeedPadButton(PadButton.X, true);
        host.RunFrames(1);
        Assert.Equal(2, presses);
        Assert.Equal("X", button.KeyCapText); // the pad was used last, so the pad's button is shown
    }

    [Fact]
    public void Walking_follows_the_rebound_keys_and_the_arrows_walk_when_chosen_to()
    {
        var engine = GameEngine.Reset();
        Assert.True(engine.Input.Actions.TryRebind(InputAction.MoveForward, Key.I, out _));
        // W stays down to the end of the test, so each later zero also shows that the old key no
        // longer walks.
        engine.Input.FeedKey(Key.W, true);
        engine.Tick(0.016f);
        Assert.Equal(0f, engine.Input.GetAxis(InputState.Vertical));
        engine.Input.FeedKey(Key.I, true);
        engine.Tick(0.016f);
        Assert.Equal(1f, engine.Input.GetAxis(InputState.Vertical));
        engine.Input.FeedKey(Key.I, false);
        engine.Input.FeedKey(Key.Up, true);
        engine.Tick(0.016f);
        Assert.Equal(0f, engine.Input.GetAxis(InputState.Vertical));
        // Up is still held from before. Only the setting changes, and the next tick already counts
        // it as walking forward.
        engine.Input.Actions.ArrowKeysWalk = true;
        engine.Tick(0.016f);
        Assert.Equal(1f, engine.Input.GetAxis(InputState.Vertical));
    }

    [Theory]
    [InlineData(InputAction.TurnLeft, Key.Left, true)]
    [InlineData(InputAction.LookDown, Key.Up, true)]
    [InlineData(InputAction.Jump, Key.Up, false)]      // the arrows are the menus' but for turning and looking
    [InlineData(InputAction.TurnRight, Key.Q, true)]
    [InlineData(InputAction.TurnRight, Key.Enter, false)]
    public void Turn_and_look_actions_may_take_the_arrows_and_no_other_action_may(InputAction action, Key key, bool allowed)
    {
        // The loop below gives TurnLeft the Digit1 key and each other action the digit as far from
        // it as the action is from TurnLeft in the enum, so that the arrows are free.
        var map = new ActionMap();
        // Make room first: an arrow another turn action has would be refused for that reason alone.
        foreach (var look in new[] { InputAction.TurnLeft, InputAction.TurnRight, InputAction.LookUp, InputAction.LookDown })
            Assert.True(map.TryRebind(look, Key.Digit1 + (int)look - (int)InputAction.TurnLeft, out _));
        Assert.Equal(allowed, map.TryRebind(action, key, out var refusal));
        // The refusal text is empty exactly when the change was allowed.
        Assert.Equal(allowed, refusal.Length == 0);
    }

    /// <summary>
    /// Each row holds the stored names, the action to look at, the key it should end with, and the
    /// number of problems reported. Jump starts on Space and Interact on E, so storing only Jump on
    /// E clashes and leaves Jump on Space with one problem, while storing both as a swap loads with
    /// none.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, InputAction, Key, int> StoredMaps => new()
    {
        { new() { ["Jump"] = "Q" }, InputAction.Jump, Key.Q, 0 },
        { new() { ["Jump"] = "E", ["Interact"] = "Space" }, InputAction.Interact, Key.Space, 0 },   // a swap, in either order
        { new() { ["Interact"] = "Space", ["Jump"] = "E" }, InputAction.Jump, Key.E, 0 },
        { new() { ["Jump"] = "E" }, InputAction.Jump, Key.Space, 1 },                              // would share E with Interact
        { new() { ["Jump"] = "Banana" }, InputAction.Jump, Key.Space, 1 },
        { new() { ["Dance"] = "Q" }, InputAction.Jump, Key.Space, 1 },
        { new() { ["Jump"] = "7" }, InputAction.Jump, Key.Space, 1 },                              // an enum number is no key name
        { new() { ["Pause"] = "P" }, InputAction.Pause, Key.Escape, 1 },
        // Names are read strictly: what is not a name is refused and its action keeps its default.
        { new() { ["0"] = "Q" }, InputAction.MoveForward, Key.W, 1 },                             // an enum number is no action name
        { new() { ["MoveForward, MoveBack"] = "Q" }, InputAction.MoveBack, Key.S, 1 },             // nor is a list of names
        { new() { ["MoveForward, MoveBack"] = "Q" }, InputAction.MoveForward, Key.W, 1 },
        { new() { ["Jump"] = "A, B" }, InputAction.Jump, Key.Space, 1 },                           // nor a list of keys
        { new() { ["Jump"] = " Q" }, InputAction.Jump, Key.Space, 1 },
        { new() { ["Jump"] = "q" }, InputAction.Jump, Key.Q, 0 },                                  // a key name in any case
        // A set that leaves walking forward without a key is refused whole.
        { new() { ["MoveForward"] = "Escape", ["Jump"] = "W" }, InputAction.MoveForward, Key.W, 2 },
        { new() { ["MoveForward"] = "Escape", ["Jump"] = "W" }, InputAction.Jump, Key.Space, 2 },
    };

    [Theory]
    [MemberData(nameof(StoredMaps))]
    public void Stored_keys_load_when_they_keep_the_rules_and_are_reported_when_they_do_not(Dictionary<string, string> stored, InputAction action, Key expected, int problems)
    {
        var map = new ActionMap();
        // Load does not throw on bad entries but returns a list of what it refused.
        var found = map.Load(stored);
        Assert.Equal(problems, found.Count);
        Assert.Equal(expected, map.KeyOf(action));
        // Actions without a key are left out, since several of them would otherwise look like
        // duplicates.
        var keys = ActionMap.Actions.Select(map.KeyOf).Where(k => k != Key.None).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void Changes_hold_only_what_differs_from_the_defaults_and_reset_brings_every_key_back()
    {
        var map = new ActionMap();
        Assert.True(map.TryRebind(InputAction.Guide, Key.Q, out _));
        Assert.Equal(new Dictionary<string, string> { ["Guide"] = "Q" }, map.Changes());
        // Taken after the rebind, so the rise checked below can come only from the reset.
        var version = map.Version;
        map.ResetToDefaults();
        Assert.True(map.Version > version);
        // Once Guide is back on G nothing differs from the defaults, so there is nothing left to
        // store.
        Assert.Empty(map.Changes());
        Assert.Equal(Key.G, map.KeyOf(InputAction.Guide));
    }
}
