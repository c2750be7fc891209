using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;
using Ironweb.Game.Level;

namespace Ironweb.Game.Tests.Autoplay;

/// <summary>
/// Train levels played with one device alone: the keyboard (walking, turning and looking, the
/// probe, the gun's aim and fire on keys) or the pad (sticks, X and the right trigger).
/// </summary>
public sealed class KeyboardOnlyPlayTests
{
    public static TheoryData<int> TrainLevels
    {
        get
        {
            var data = new TheoryData<int>();
            for (var level = 1; level <= 9; level++)
                data.Add(level);
            return data;
        }
    }

    /// <summary>What reached the game in the frames of play, device by device.</summary>
    private sealed class Seen
    {
        public int Played;
        public int Mouse;
        public int Keys;
        public int Pad;

        public void Frame(GameFixture game)
        {
            if (!GamePlayHandler.instance.IsAlive() || !GamePlayHandler.instance!.player.ActiveSelf)
                return;
            Played++;
            var input = game.Engine.Input;
            if (input.MouseDelta != System.Numerics.Vector2.Zero || input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right))
                Mouse++;
            if (Enum.GetValues<Key>().Any(k => k != Key.None && input.GetKey(k)))
                Keys++;
            if (Enum.GetValues<PadButton>().Any(b => b != PadButton.None && input.GetPadButton(b)) || Enum.GetValues<PadAxis>().Any(a => input.GetPadAxis(a) != 0f))
                Pad++;
        }
    }

    [Theory]
    [MemberData(nameof(TrainLevels))]
    public void Every_train_level_is_won_with_the_keyboard_alone(int level)
    {
        var seen = new Seen();
        var run = AutoplayFixture.Play(level, keyboardOnly: true, eachFrame: seen.Frame);

        Assert.True(run.Logged($"autoplay: level {level} complete"), $"level {level} was not won with the keys alone");
        Assert.True(seen.Played > 600, $"only {seen.Played} frames of play");
        Assert.Equal(0, seen.Mouse);
        Assert.Equal(0, seen.Pad);
        Assert.True(run.Bot.Hits > 0);
    }

    [Theory]
    [InlineData(2)]  // errands, boarding, the lever and the gun with the sticks and buttons
    [InlineData(9)]  // the lair: the lever at once, then the flame gun
    public void A_train_level_is_won_with_the_pad_alone(int level)
    {
        var seen = new Seen();
        var run = AutoplayFixture.Play(level, padOnly: true, eachFrame: seen.Frame);

        Assert.True(run.Logged($"autoplay: level {level} complete"), $"level {level} was not won with the pad alone");
        Assert.True(seen.Played > 600, $"only {seen.Played} frames of play");
        Assert.Equal(0, seen.Mouse);
        Assert.Equal(0, seen.Keys);
        Assert.True(seen.Pad > 300, $"the pad was used in only {seen.Pad} frames");
        Assert.Equal(Engine.Input.InputDevice.Gamepad, run.Game.Engine.Input.LastDevice);
        Assert.True(run.Bot.Hits > 0);
    }
}
