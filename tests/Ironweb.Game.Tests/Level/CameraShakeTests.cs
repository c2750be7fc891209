/*
 * Checks the shake reduction setting from both ends: what it does to the view, and how it is
 * stored and read back. Measure plays a level at one reduction and returns the peak jolt, peak
 * death shake and final tilt, which the first test compares across three runs. The other tests go
 * through the text under PcSettings.PreferenceKey, which must be in the store before
 * IronwebGame.Launch is called.
 */
using System.Numerics;
using Ironweb.Game.Actors;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Autoplay;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Level;

/// <summary>The option that takes camera shake and jolts away, for players who get motion sick.</summary>
public sealed class CameraShakeTests
{
    /// <summary>The furthest the view moves off its place while a catch and the strike jolt it, and the death sequence's own shake and tilt.</summary>
    private static (float Jolt, float DeathShake, float DeathTilt) Measure(float reduction)
    {
        var level = GameplayFixture.Open(1, AutoplayFixture.AllOpen);
        PcSettings.Change(level.Game.Engine, s => s.Controls.ShakeReduction = reduction);
        level.RunUntilStaged();
        var view = level.Controller.playerCamera.Transform;
        // The resting place is read after staging and before the catch, because each jolt distance
        // is measured from it.
        var rest = view.LocalPosition;
        PlayerFeedback.instance!.ReportCatch(strike: true);
        var jolt = 0f;
        for (var i = 0; i < 60; i++)
        {
            level.Game.Host.Step();
            // The largest offset of any frame is kept, since the view may be back in place by the
            // last one.
            jolt = MathF.Max(jolt, Vector3.Distance(rest, view.LocalPosition));
        }
        // The death shake is measured on a different transform from the jolt, so it needs a
        // starting place of its own.
        var shake = level.Controller.CameraShakeEffect.Transform;
        var start = shake.LocalPosition;
        level.Controller.CameraShake();
        var deathShake = 0f;
        for (var i = 0; i < 55; i++)
        {
            level.Game.Host.Step();
            deathShake = MathF.Max(deathShake, Vector3.Distance(start, shake.LocalPosition));
        }
        level.Game.Host.RunSeconds(2.0);
        // The dot product with the identity is the quaternion's W, the cosine of half the angle: a
        // 60 degree tilt gives 0.866, and twice its arccosine is 60 again. The absolute value is
        // needed because q and -q are the same turn, and the clamp keeps rounding above 1 from
        // giving NaN.
        var tilt = Quaternion.Dot(shake.LocalRotation, Quaternion.Identity);
        return (jolt, deathShake, 2f * MathF.Acos(Math.Clamp(MathF.Abs(tilt), 0f, 1f)) * Engine.Objects.MathEx.Rad2Deg);
    }

    [Fact]
    public void Taking_shake_away_scales_the_catch_jolt_and_the_death_shake_down_to_nothing()
    {
        var full = Measure(0f);
        var half = Measure(0.5f);
        var none = Measure(1f);

        // These floors come first because the ratios below mean nothing if the full effect is
        // close to zero.
        Assert.True(full.Jolt > 0.05f && full.DeathShake > 0.2f && full.DeathTilt > 30f, $"with no reduction: {full}");
        Assert.InRange(half.Jolt / full.Jolt, 0.4f, 0.6f);
        Assert.InRange(half.DeathShake, 0.05f, full.DeathShake * 0.8f);
        Assert.InRange(half.DeathTilt / full.DeathTilt, 0.4f, 0.6f);
        Assert.Equal((0f, 0f), (none.Jolt, none.DeathShake));
        // The tilt gets a small allowance because the arccosine magnifies rounding near 1: a W one
        // float step below 1 already reads as about 0.04 degrees.
        Assert.True(none.DeathTilt < 0.5f, $"with all of it taken away the falling view still tilts {none.DeathTilt}°");
    }

    [Fact]
    public void The_controls_page_s_choices_are_kept_in_the_pc_settings_and_come_back_on_the_next_run()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click("SettingsPanel");
        game.Click("ControlsPanel");
        game.Click("ShakeReductionUp");
        game.Click("ShakeReductionUp");
        game.Click("ShakeReductionUp");
        game.Click("ArrowKeysChoice");
        game.Click("GunAimChoice");
        Assert.Equal("30%", game.Find("Reduce camera shake value").GetComponent<Engine.Interface.Text>()!.Content);
        Assert.Equal("WALK", game.Find("ArrowKeysChoice").GetComponent<Engine.Interface.Button>()!.Label);
        Assert.True(game.Engine.Input.Actions.ArrowKeysWalk);
        var stored = game.Engine.Prefs.GetString(PcSettings.PreferenceKey);

        // Starting without launch leaves room to put the first run's settings in the store before
        // the game launches.
        var next = GameFixture.Start(MenuDriver.Record(), launch: false);
        next.Engine.Prefs.SetString(PcSettings.PreferenceKey, stored);
        IronwebGame.Launch(next.Engine);
        var controls = PcSettings.Of(next.Engine).Controls;
        Assert.Equal((0.3f, true, false), (controls.ShakeReduction, controls.ArrowKeysWalk, controls.AimGunWithMouse));
        // The choice must also reach the input actions, not just the settings object.
        Assert.True(next.Engine.Input.Actions.ArrowKeysWalk);
    }

    /// <summary>
    /// Stored values are clamped and then land on tenths: 7 becomes 1, -2 becomes 0 and 0.44
    /// becomes 0.4, while a missing value counts as 0.
    /// </summary>
    [Theory]
    [InlineData("{\"controls\":{\"shakeReduction\":7}}", 1f)]
    [InlineData("{\"controls\":{\"shakeReduction\":-2}}", 0f)]
    [InlineData("{\"controls\":{\"shakeReduction\":0.44}}", 0.4f)]
    [InlineData("{\"controls\":{}}", 0f)]
    public void A_stored_shake_reduction_is_brought_inside_0_to_100_percent_on_whole_steps(string stored, float expected)
    {
        var game = GameFixture.Start(MenuDriver.Record(), launch: false);
        game.Engine.Prefs.SetString(PcSettings.PreferenceKey, stored);
        IronwebGame.Launch(game.Engine);
        Assert.Equal(expected, PcSettings.Of(game.Engine).Controls.ShakeReduction, 3);
    }
}
