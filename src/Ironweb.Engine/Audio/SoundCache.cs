using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Storage;

namespace Ironweb.Engine.Audio;

/// <summary>
/// Keeps synthesised sounds in a folder of the data folder, so that a start reads the samples
/// instead of making them again. Each sound is a file of its own holding the key it was made
/// under (the builds that made it), its sample count, its samples and a SHA-256 of all of it; a
/// file is used only when its size is exactly what its count says, its check matches, its key is
/// this build's and every sample is a sound's. A file made under another key is made again and
/// written over; a damaged one is set aside ("NAME.damaged-TIME", with a warning in the log) and
/// made again. Files are written whole (to a temporary file, then renamed), by the thread that made
/// the sound. A folder that cannot be written only costs the making again at the next start.
/// </summary>
public sealed class SoundCache
{
    /// <summary>What a cache file's name ends with.</summary>
    public const string Extension = ".sound";

    /// <summary>The most samples a cached sound holds (two minutes of stereo at 48 kHz); a larger count is damage.</summary>
    public const int MostSamples = 2 * 60 * 48_000 * 2;

    private static ReadOnlySpan<byte> Magic => "IWSOUND1"u8;

    private const int CheckBytes = 32;

    /// <summary>Samples further from zero than this are no sound the game makes.</summary>
    private const float LoudestSample = 4f;

    private readonly string _folder;
    private readonly string _key;
    private readonly Log? _log;
    private int _leftoversCleared;

    /// <param name="folder">Where the files go; made when the first is written.</param>
    /// <param name="key">What the sounds are made by (the builds of the synthesis); a file under another key is made again.</param>
    public SoundCache(string folder, string key, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(key);
        _folder = folder;
        _key = key;
        _log = log;
    }

    public string Folder => _folder;

    /// <summary>The file a sound of this name is kept in.</summary>
    public string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                throw new ArgumentException($"A cached sound's name is letters, digits, '-' and '_' only, not \"{name}\".", nameof(name));
        }
        return Path.Combine(_folder, name + Extension);
    }

    /// <summary>The sound's samples from its file when it holds this key's sound; else made by <paramref name="make"/> and written.</summary>
    public float[] LoadOrMake(string name, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        var path = PathOf(name);
        if (TryLoad(path) is { } kept)
            return kept;
        var made = make();
        Keep(path, made);
        return made;
    }

    private float[]? TryLoad(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = RegularFile.Read(path, HeaderBytes(_key) + (MostSamples * sizeof(float)) + CheckBytes + 1024);
        }
        catch (NotARegularFileException ex)
        {
            SetAside(path, ex.Message);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The sound cache file \"{path}\" cannot be read ({ex.Message}); the sound is made again.");
            return null;
        }
        if (bytes is null)
            return null;
        var samples = Read(bytes, out var problem, out var otherKey);
        if (samples is not null)
            return samples;
        if (otherKey)
            return null;
        SetAside(path, problem!);
        return null;
    }

    private static int HeaderBytes(string key) => Magic.Length + sizeof(int) + Encoding.UTF8.GetByteCount(key) + sizeof(int);

    /// <summary>The samples a file holds, or null with what is wrong with it (or that it was made under another key, which is no damage).</summary>
    private float[]? Read(ReadOnlySpan<byte> bytes, out string? problem, out bool otherKey)
    {
        otherKey = false;
        problem = null;
        if (bytes.Length < Magic.Length + (2 * sizeof(int)) + CheckBytes || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            problem = "it is not a sound cache file";
            return null;
        }
        var body = bytes[..^CheckBytes];
        Span<byte> check = stackalloc byte[CheckBytes];
        SHA256.HashData(body, check);
        if (!check.SequenceEqual(bytes[^CheckBytes..]))
        {
            problem = "its check does not match what it holds";
            return null;
        }
        var at = Magic.Length;
        var keyLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += sizeof(int);
        if (keyLength < 0 || keyLength > body.Length - at - sizeof(int))
        {
            problem = "its key's length is out of range";
            return null;
        }
        var key = Encoding.UTF8.GetString(bytes.Slice(at, keyLength));
        at += keyLength;
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += sizeof(int);
        if (count <= 0 || count > MostSamples || (long)count * sizeof(float) != body.Length - at)
        {
            problem = $"its size does not hold the {count} samples it says it holds";
            return null;
        }
        if (!string.Equals(key, _key, StringComparison.Ordinal))
        {
            otherKey = true;
            return null;
        }
        var samples = new float[count];
        for (var i = 0; i < count; i++, at += sizeof(float))
        {
            var sample = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            if (!float.IsFinite(sample) || MathF.Abs(sample) > LoudestSample)
            {
                problem = $"sample {i} ({sample}) is no sound";
                return null;
            }
            samples[i] = sample;
        }
        return samples;
    }

    /// <summary>The file's bytes for <paramref name="samples"/> made under this key.</summary>
    public byte[] Encode(ReadOnlySpan<float> samples)
    {
        var keyBytes = Encoding.UTF8.GetBytes(_key);
        var bytes = new byte[HeaderBytes(_key) + (samples.Length * sizeof(float)) + CheckBytes];
        Magic.CopyTo(bytes);
        var at = Magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), keyBytes.Length);
        at += sizeof(int);
        keyBytes.CopyTo(bytes.AsSpan(at));
        at += keyBytes.Length;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), samples.Length);
        at += sizeof(int);
        foreach (var sample in samples)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), sample);
            at += sizeof(float);
        }
        SHA256.HashData(bytes.AsSpan(0, at), bytes.AsSpan(at));
        return bytes;
    }

    private void Keep(string path, float[] samples)
    {
        if (samples.Length is 0 or > MostSamples)
            return;
        try
        {
            if (!Directory.Exists(_folder))
            {
                Directory.CreateDirectory(_folder);
                // Made by root in another user's data folder, it is that user's like the rest.
                FolderOwner.Share(_folder, Path.GetDirectoryName(Path.GetFullPath(_folder))!);
            }
            // What a write cut short by a kill left behind goes with this run's first write.
            if (Interlocked.Exchange(ref _leftoversCleared, 1) == 0)
                DurableFile.DeleteLeftovers(_folder, "*" + Extension + ".*");
            DurableFile.Write(path, Encode(samples));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The sound \"{Path.GetFileNameWithoutExtension(path)}\" could not be kept in \"{_folder}\" ({ex.Message}); it is made again at the next start.");
        }
    }

    private void SetAside(string path, string problem)
    {
        var aside = DurableFile.SetAside(path);
        _log?.Warning($"The sound cache file \"{path}\" cannot be used: {problem}; {(aside is null ? "it could not be moved aside" : $"it was moved aside as \"{Path.GetFileName(aside)}\"")}, and the sound is made again.");
    }
}
