using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;
using Ironweb.Game.Level;

namespace Ironweb.Game.Tests.Autoplay;

/// <summary>A train level played with the keyboard alone: walking, turning and looking, the probe, the gun's aim and fire.</summary>
public sealed class KeyboardOnlyPlayTests
{
    [Theory]
    [InlineData(2)]  // the train heads 90°: errands, boarding, the lever, the gun
    [InlineData(9)]  // the lair: the lever at once, then the flame gun
    public void A_train_level_is_won_with_the_keyboard_alone(int level)
    {
        var mouseFrames = 0;
        var playedFrames = 0;
        var run = AutoplayFixture.Play(level, keyboardOnly: true, eachFrame: game =>
        {
            if (!GamePlayHandler.instance.IsAlive() || !GamePlayHandler.instance!.player.ActiveSelf)
                return;
            playedFrames++;
            var input = game.Engine.Input;
            if (input.MouseDelta != System.Numerics.Vector2.Zero || input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right))
                mouseFrames++;
        });

        Assert.True(run.Logged($"autoplay: level {level} complete"), $"level {level} was not won with the keys alone");
        Assert.True(playedFrames > 600, $"only {playedFrames} frames of play");
        Assert.Equal(0, mouseFrames);
        Assert.True(run.Bot.Hits > 0);
    }
}
