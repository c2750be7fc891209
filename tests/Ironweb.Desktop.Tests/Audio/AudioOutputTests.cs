/*
 * Plays a sound through a muted output on a headless engine, showing that muting leaves the device
 * unopened while the engine's audio system still counts the play.
 */
using Ironweb.Desktop.Audio;
using Ironweb.Engine.Audio;
using Ironweb.Game.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Desktop.Tests.Audio;

public class AudioOutputTests
{
    [Fact]
    public void A_muted_output_never_opens_the_device_and_the_game_still_keeps_its_record()
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        // No window and no raylib audio here: any device call would fail or hang.
        using var output = RaylibAudioOutput.Open(engine, mute: true);
        var horn = engine.CreateObject("Horn").AddComponent(new AudioPlayer { Clip = SoundLibrary.Get("train-horn") });
        horn.Play();
        // The play is requested before this step and the output is updated after it, so the output
        // gets its chance to react to a horn already started.
        host.Step();
        output.Update();
        Assert.False(output.IsReady);
        Assert.Equal(0, output.PlayingCount);
        Assert.Equal(1, AudioSystem.For(engine).PlayCount("train-horn"));
        Assert.Equal(1, engine.Log.Capture.CountOf("Sound is off (--mute)."));
    }
}
