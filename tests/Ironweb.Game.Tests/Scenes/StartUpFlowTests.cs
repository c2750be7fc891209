/*
 * Plays the start-up path from the first loading screen to the main menu, with and without a
 * stored record, and checks when each step happens. A first run stops at the privacy notice and
 * goes on through the intro, while a later run goes straight to the menu. Most timings are tested
 * from both sides: one check just before the expected moment and one just after it. The last test
 * walks through the menu and loading screens to check their sound listener and the shared clip
 * registry.
 */
using Ironweb.Engine.Interface;
using Ironweb.Engine.Physics;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Tests.Scenes;

public sealed class StartUpFlowTests
{
    [Fact]
    public void A_first_run_shows_the_notice_at_one_second_stands_time_still_and_plays_the_intro_after_accepting()
    {
        // Started without a record, which is what makes this a first run.
        var game = GameFixture.Start();
        var bar = game.Find("FillImage").GetComponent<Image>()!;
        // 0.9 seconds and then 0.2 more put the checks on either side of the one-second mark at
        // which the notice opens.
        game.Host.RunSeconds(0.9);
        Assert.False(game.Find("PrivacyPanel").ActiveSelf);
        Assert.InRange(bar.FillAmount, 0.01f, 0.5f);

        var early = bar.FillAmount;
        game.Host.RunSeconds(0.2);
        Assert.True(game.Find("PrivacyPanel").ActiveSelf);
        Assert.True(bar.FillAmount > early);
        Assert.Equal(FirstLoadingHandler.NoticeTimeScale, game.Engine.Clock.TimeScale);
        Assert.True(game.Logged("Game is played first time. No GameData found."));
        var saved = game.StoredRecord();
        // The record is written before the player answers the notice, and FirstTime is already
        // false in it.
        Assert.False(saved.GetProperty("FirstTime").GetBoolean());
        Assert.Equal(0, saved.GetProperty("Coins").GetInt32());
        Assert.Equal(0, saved.GetProperty("LevelsCompleted").GetInt32());
        Assert.Equal([true, false, false, false], MenuDriver.Flags(saved.GetProperty("isTrainPurchased")));
        Assert.Equal([true, false, false, false], MenuDriver.Flags(saved.GetProperty("isGunPurchased")));

        // While the notice waits, game time hardly moves, so nothing moves on however long it waits.
        game.Host.RunSeconds(20);
        Assert.Equal(SceneNames.FirstLoading, game.Scene());
        game.Click("AcceptPrivacy");
        Assert.False(game.Find("PrivacyPanel").ActiveSelf);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);

        // The screen needs eleven seconds of game time. About one had passed when the notice
        // slowed the clock, so 9.8 more gives roughly 10.8, still on this screen, and another 0.4
        // gives 11.2, past the change.
        game.Host.RunSeconds(9.8);
        Assert.Equal(SceneNames.FirstLoading, game.Scene());
        game.Host.RunSeconds(0.4);
        Assert.Equal(SceneNames.GameplayFirstTime, game.Scene());
    }

    [Fact]
    public void The_intro_throws_the_train_copy_at_seven_seconds_and_opens_the_main_menu_at_its_end()
    {
        var game = MenuDriver.Open(SceneNames.GameplayFirstTime);
        var train = game.Engine.FindObject("player_train")!;
        // The copy is inactive until the throw, so a search without hidden objects would not find
        // it.
        var dummy = game.Engine.FindObject("player_train_Dummy", includeHidden: true)!;
        game.Host.RunSeconds(6.8);
        Assert.True(train.ActiveInHierarchy);
        Assert.False(dummy.ActiveInHierarchy);

        // Moves the intro from 6.8 to 7.2 seconds, across the throw at seven.
        game.Host.RunSeconds(0.4);
        Assert.True(game.Logged("Working....."));
        Assert.False(train.ActiveInHierarchy);
        Assert.True(dummy.ActiveInHierarchy);
        // With no parent the copy moves by its own physics body, and the riders checked below are
        // detached in the same way.
        Assert.Null(dummy.Parent);
        Assert.NotEqual(System.Numerics.Vector3.Zero, dummy.GetComponent<PhysicsBody>()!.Velocity);
        foreach (var rider in new[] { "boy", "girl", "boyplayer" })
            Assert.Null(game.Engine.FindObject(rider)!.Parent);

        // Reaches 11.8 seconds and then 12.2, so the intro has to end at about twelve.
        game.Host.RunSeconds(4.6);
        Assert.Equal(SceneNames.GameplayFirstTime, game.Scene());
        game.Host.RunSeconds(0.4);
        Assert.Equal(SceneNames.MainMenu, game.Scene());
    }

    [Theory]
    [InlineData("Skip")]
    [InlineData("Enter")]
    public void The_intro_can_be_skipped_with_its_button_or_enter(string how)
    {
        var game = MenuDriver.Open(SceneNames.GameplayFirstTime);
        if (how == "Skip")
            game.Click("Skip");
        else
            game.PressKey(Engine.Input.Key.Enter);
        // The skip only requests the menu; the scene changes in a later frame.
        game.Host.RunFrames(2);
        Assert.Equal(SceneNames.MainMenu, game.Scene());
    }

    [Fact]
    public void A_later_run_opens_the_main_menu_at_eleven_seconds_without_the_notice()
    {
        var game = GameFixture.Start(MenuDriver.Record(levelsCompleted: 3, coins: 40));
        game.Host.RunSeconds(1.2);
        Assert.False(game.Find("PrivacyPanel").ActiveSelf);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        // 1.2 and 9.6 make 10.8 seconds, and 0.4 more passes the eleven-second change.
        game.Host.RunSeconds(9.6);
        Assert.Equal(SceneNames.FirstLoading, game.Scene());
        game.Host.RunSeconds(0.4);
        Assert.Equal(SceneNames.MainMenu, game.Scene());
        Assert.Equal((3, 40), (game.Session.Data.LevelsCompleted, game.Session.Data.Coins));
    }

    [Fact]
    public void Every_screen_hears_through_its_camera_and_the_clip_registry_holds_the_eight_clips()
    {
        var game = GameFixture.Start(MenuDriver.Record());
        game.Host.RunFrames(2);
        var clips = Ironweb.Game.Audio.AudioClipsSource.Instance!;
        // Names and fields are paired by position, so a clip loaded into the wrong field fails
        // here even if all eight are present.
        Assert.Equal(
            ["music-background", "music-menu", "click", "win", "fail", "gunshot", "pickup", "train-horn"],
            new[] { clips.backgroundMusic, clips.MainMenu, clips.buttonClick, clips.winLevel, clips.failLevel, clips.Gun_Fire, clips.PickObject, clips.train_horn }.Select(c => c!.Name));
        foreach (var scene in new[] { SceneNames.FirstLoading, SceneNames.GameplayFirstTime, SceneNames.MainMenu, SceneNames.SecondLoading, SceneNames.LevelSelection, SceneNames.TrainSelection, SceneNames.WeaponSelection })
        {
            game.Engine.Scenes.Load(scene);
            game.Host.RunFrames(2);
            var listeners = game.Engine.FindAll<Engine.Audio.SoundListener>();
            // Exactly one listener may be left after each change; one surviving from the previous
            // screen would make two.
            Assert.Single(listeners);
            Assert.NotNull(listeners[0].Object.GetComponent<Engine.Rendering.Camera>());
            Assert.NotNull(listeners[0].Object.GetComponent<Ironweb.Game.Audio.SoundHandler>());
        }
        // The registry has to be the same object after seven scene loads, not a new one with equal
        // clips.
        Assert.Same(clips, Ironweb.Game.Audio.AudioClipsSource.Instance);
    }
}
