/*
 * Checks the two ends of the sound path that need no sound card: a muted output beside a headless
 * engine, and the bytes made from a clip. Both tests reset the engine before anything else,
 * because it is shared by the whole process. The first plays a clip and reads the engine's own
 * play count, while the second picks header fields and samples out of the encoded bytes at fixed
 * offsets.
 */
using System.Buffers.Binary;
using Ironweb.Desktop.Audio;
using Ironweb.Engine.Audio;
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
        host.Step();
        output.Update();
        Assert.False(output.IsReady);
        Assert.Equal(0, output.PlayingCount);
        Assert.Equal(1, AudioSystem.For(engine).PlayCount("train-horn"));
        Assert.Equal(1, engine.Log.Capture.CountOf("Sound is off (--mute)."));
    }

    [Fact]
    public void The_wav_image_has_a_valid_header_and_clipped_samples()
    {
        GameEngine.Reset();
        var clip = new AudioClip("t", [0f, 0.5f, -0.5f, 1f, -1f, 2f, float.NaN, -3f], 2, 22050);
        var bytes = new byte[WavEncoder.SizeOf(clip)];
        WavEncoder.Write(clip, bytes);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 22050 frames of 2 channels at 2 bytes each, so 88200.
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        // The eight floats count both channels together, so the data is 8 × 2 = 16 bytes.
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        var pcm = new short[8];
        for (var i = 0; i < 8; i++)
            pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (i * 2)));
        // Scaling by 32767 comes before clamping: -1 gives -32767, but -3 runs past the range and
        // stops at -32768. 0.5 gives 16383.5, rounded to 16384, and NaN turns into silence.
        Assert.Equal([0, 16384, -16384, 32767, -32767, 32767, 0, -32768], pcm);
    }
}
