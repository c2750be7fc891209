/*
 * Checks the lifetime of the static SoundManager.Instance: one object across scene loads, a new
 * one for each new engine. It also checks how the stored sound flag is read when the services
 * start.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Game.Audio;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Audio;

public sealed class SoundManagerTests
{
    [Fact]
    public void Through_the_screens_the_sound_manager_is_created_once_and_kept()
    {
        var game = GameFixture.Start(MenuDriver.Record());
        game.Host.RunFrames(2);
        var first = SoundManager.Instance;
        Assert.NotNull(first);
        // The main menu comes first and last, so returning to a scene already seen is covered too.
        foreach (var scene in new[] { SceneNames.MainMenu, SceneNames.LevelSelection, SceneNames.TrainSelection, SceneNames.MainMenu })
        {
            game.Engine.Scenes.Load(scene);
            game.Host.RunFrames(2);
            Assert.Same(first, SoundManager.Instance);
        }
        Assert.Single(game.Engine.FindAll<SoundManager>(includeHidden: true));
        // The log line is written when the singleton is created, so a count of 1 rules out one
        // that was made, destroyed and made again.
        Assert.Equal(1, CountLines(game.Engine, "[Singleton] An instance of SoundManager is needed"));
        Assert.Equal(SoundLibrary.MusicMenu, first.MusicPlayer.Clip!.Name);
    }

    [Fact]
    public void A_fresh_engine_gets_a_fresh_sound_manager()
    {
        var first = GameFixture.Start(MenuDriver.Record());
        first.Host.RunFrames(2);
        var old = SoundManager.Instance;
        var second = GameFixture.Start(MenuDriver.Record());
        second.Host.RunFrames(2);
        Assert.NotSame(old, SoundManager.Instance);
        // A manager left over from the first engine would still be non-null, so the owner is
        // checked as well.
        Assert.Same(second.Engine, SoundManager.Instance!.Object.Engine);
    }

    /// <summary>
    /// Only a word that parses as false turns sound off. Text that is no boolean, such as "no" or
    /// "0", leaves it on.
    /// </summary>
    [Theory]
    [InlineData("False", false)]
    [InlineData(" true ", true)]
    [InlineData("no", true)]
    [InlineData("0", true)]
    [InlineData("", true)]
    public void The_stored_master_flag_is_read_only_from_a_boolean_word(string stored, bool enabled)
    {
        var engine = GameEngine.Reset();
        // Must be stored before the services launch, because the manager takes the flag from the
        // preferences when it starts.
        engine.Prefs.SetString(SoundManager.SoundSettingsKey, stored);
        IronwebGame.Install(engine);
        IronwebGame.LaunchServices(engine);
        Assert.Equal(enabled, SoundManager.Instance!.EnableSounds);
    }

    private static int CountLines(GameEngine engine, string prefix)
    {
        var n = 0;
        foreach (var line in engine.Log.Capture.Lines)
        {
            if (line.Text.Contains(prefix, StringComparison.Ordinal))
                n++;
        }
        return n;
    }
}
