using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Audio;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Level;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Audio;

/// <summary>What the player hears with the music and sound switches in each position, in the menus and in play.</summary>
public sealed class SoundSwitchTests
{
    public static TheoryData<bool, bool> Switches => new()
    {
        { true, true },
        { false, true },
        { true, false },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void In_the_main_menu_music_follows_its_switch_the_click_its_own_and_both_off_is_silence(bool music, bool sound)
    {
        var game = GameFixture.Start(MenuDriver.Record(music: music, sound: sound));
        game.WaitForScene(SceneNames.MainMenu, 40);
        game.Host.RunFrames(5);
        var clips = AudioClipsSource.Instance!;

        Assert.Equal(music, Audible(game.Engine, clips.MainMenu!));
        game.Click("SettingsPanel");
        Assert.Equal(sound, Audible(game.Engine, clips.buttonClick!));
        if (!music && !sound)
            AssertSilence(game.Engine);
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void In_play_the_gunshot_and_the_result_are_heard_unless_both_switches_are_off(bool music, bool sound)
    {
        var level = GameplayFixture.Open(1, MenuDriver.Record(levelsCompleted: 10, music: music, sound: sound));
        var bothOff = !music && !sound;
        // The opening cinematic plays before the player's view (and its ears) is shown.
        level.Game.Host.RunFrames(30);
        Assert.False(level.Player.ActiveSelf);
        if (bothOff)
            AssertSilence(level.Game.Engine);
        level.RunUntilStaged();
        var clips = AudioClipsSource.Instance!;

        // What one shot of the gun plays.
        SoundManager.Instance!.PlayEffect(clips.Gun_Fire);
        Assert.Equal(!bothOff, Audible(level.Game.Engine, clips.Gun_Fire!));
        level.Ui.OnLevelComplete();
        level.Game.Host.RunFrames(1);
        Assert.Equal(!bothOff, Audible(level.Game.Engine, clips.winLevel!));
        if (bothOff)
            AssertSilence(level.Game.Engine);
    }

    private static bool Audible(GameEngine engine, AudioClip clip) =>
        AudioSystem.For(engine).Voices.Any(v => !v.IsFinished && !v.IsPaused && v.Clip.Name == clip.Name && v.EffectiveVolume > 0f);

    /// <summary>Every voice is mixed at volume 0, a fresh effect (as the gun and the shop play them) included.</summary>
    private static void AssertSilence(GameEngine engine)
    {
        SoundManager.Instance!.PlayEffect(AudioClipsSource.Instance!.Gun_Fire);
        var voices = AudioSystem.For(engine).Voices.Where(v => !v.IsFinished).ToList();
        Assert.NotEmpty(voices);
        Assert.All(voices, v => Assert.True(v.EffectiveVolume == 0f, $"{v.Clip.Name} is heard at {v.EffectiveVolume}"));
    }
}
