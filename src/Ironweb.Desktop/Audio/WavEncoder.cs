using System.Buffers.Binary;
using Ironweb.Engine.Audio;

namespace Ironweb.Desktop.Audio;

/// <summary>Writes a clip as a 16-bit PCM WAV file image (what raylib's music streams read from memory).</summary>
internal static class WavEncoder
{
    public const int HeaderBytes = 44;

    public static int SizeOf(AudioClip clip) => HeaderBytes + (clip.Samples.Length * 2);

    /// <summary>Fills <paramref name="target"/> (at least <see cref="SizeOf"/> bytes) with the file.</summary>
    public static void Write(AudioClip clip, Span<byte> target)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        if (target.Length < HeaderBytes + dataBytes)
            throw new ArgumentException("The target is too small for the file.", nameof(target));
        var channels = (short)clip.Channels;
        var rate = clip.SampleRate;
        "RIFF"u8.CopyTo(target);
        BinaryPrimitives.WriteInt32LittleEndian(target[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(target[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(target[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(target[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(target[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(target[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(target[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(target[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(target[34..], 16);
        "data"u8.CopyTo(target[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(target[40..], dataBytes);
        var pcm = target[HeaderBytes..];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], ToPcm16(samples[i]));
    }

    /// <summary>A float sample as 16-bit PCM, clipped to full scale (NaN is silence).</summary>
    public static short ToPcm16(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32768, 32767);
}
