/*
 * Turns a Replay into bytes and back. Write lays the fields out one after another without names or
 * tags, compresses them and wraps them in a head and a hash; Read checks those layers from the
 * outside in, then hands the body to Unpack and Parse. With no tags to go by, Write and Parse
 * (with ReadRetry) must handle the same fields in the same order, so a change to one needs the
 * same change in the other and a new Format number. The helpers below report bad content by
 * throwing, which Read turns into null and a reason.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Ironweb.Game.Replays;

/// <summary>
/// A replay as a file a player may share: "IWRP", the format's number, the length of the body, the
/// body (the replay, compressed) and the body's SHA-256. A file is never trusted: it is refused,
/// with the reason, when it is too big, cut short, damaged, of another format, or not a replay at
/// all; nothing in it is used before all of it has been read and checked.
/// </summary>
public static class ReplayFile
{
    /// <summary>The number of this form of file; a file of another is refused.</summary>
    public const ushort Format = 2;

    /// <summary>A level of ten minutes takes tens of kilobytes; a file past this is refused unread.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The most a body may unpack to.</summary>
    public const int MaxBodyBytes = 8 * 1024 * 1024;

    /// <summary>The most frames a replay may hold (an hour at 60 frames a second).</summary>
    public const int MaxFrames = 60 * 60 * 60;

    /// <summary>The most characters of a saved game's or the settings' text.</summary>
    public const int MaxText = 256 * 1024;

    public const string Extension = ".iwreplay";

    private static readonly byte[] Magic = "IWRP"u8.ToArray();
    /// <summary>
    /// Magic, format (ushort) and body length (int), so the body starts at byte 10; the slices 4..6
    /// and 6..10 in Read rest on this layout.
    /// </summary>
    private const int HeadBytes = 4 + 2 + 4;
    private const int HashBytes = 32;

    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var payload = new MemoryStream();
        // Disposing the writer flushes it before the payload is compressed, and leaveOpen keeps
        // the stream usable after that.
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.GameVersion);
            w.Write(replay.LevelHash);
            w.Write(replay.Level);
            w.Write(replay.Seed);
            w.Write(replay.GameData);
            w.Write(replay.Settings);
            // The flag tells the reader whether three retry values follow. The retry's level is
            // not written, as ReadRetry is given the replay's own.
            w.Write(replay.RetryFrom is not null);
            if (replay.RetryFrom is { } retry)
            {
                w.Write(retry.Checkpoint);
                w.Write(retry.TimeLeft);
                w.Write(retry.Lives);
            }
            w.Write(replay.ScreenWidth);
            w.Write(replay.ScreenHeight);
            w.Write(replay.RecordedAt);
            w.Write((byte)replay.Outcome);
            w.Write(replay.FinalState);
            w.Write(replay.Stats.LeverToWinSeconds);
            w.Write(replay.Stats.Shots);
            w.Write(replay.Stats.Hits);
            w.Write(replay.Stats.ClosestCall);
            w.Write(replay.Stats.TimeLeft);
            w.Write(replay.FrameCount);
            // The length goes ahead of the raw bytes, since nothing in them marks their end for
            // the reader.
            w.Write(replay.Frames.Length);
            w.Write(replay.Frames);
        }
        var body = new MemoryStream();
        // Deflate writes its last block when disposed, so the body may only be copied after this
        // block. GetBuffer returns the whole inner array, spare capacity included, hence the
        // explicit length.
        using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(payload.GetBuffer(), 0, (int)payload.Length);
        var bodyBytes = body.ToArray();
        var file = new MemoryStream();
        file.Write(Magic);
        file.Write(BitConverter.GetBytes(Format));
        file.Write(BitConverter.GetBytes(bodyBytes.Length));
        file.Write(bodyBytes);
        // The hash covers the compressed body, so Read can compare it before unpacking anything.
        file.Write(SHA256.HashData(bodyBytes));
        return file.ToArray();
    }

    /// <summary>The replay in <paramref name="bytes"/>, or null with <paramref name="problem"/> saying why it is refused.</summary>
    public static Replay? Read(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Length > MaxFileBytes)
            return Refuse($"it is larger than {MaxFileBytes / 1024} KB, more than any replay", out problem);
        // Fewer than four bytes, or the wrong four, is no replay; the right four with fewer than
        // ten in all is a replay cut short.
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            return Refuse("it is not a replay", out problem);
        if (bytes.Length < HeadBytes)
            return Refuse("it is cut short", out problem);
        // The format is judged before the length and the hash, so a file of another format is
        // reported as that and not as damaged.
        var format = BitConverter.ToUInt16(bytes[4..6]);
        if (format != Format)
            return Refuse($"it is of replay format {format.ToString(CultureInfo.InvariantCulture)}, and this game reads format {Format.ToString(CultureInfo.InvariantCulture)}", out problem);
        // Bounding the length first keeps the sums below from overflowing and the slices in range.
        // A body of 100 bytes needs a file of exactly 142: 141 is cut short, 143 holds too much.
        var length = BitConverter.ToInt32(bytes[6..10]);
        if (length < 0 || length > MaxFileBytes)
            return Refuse("it is damaged (its length is not one)", out problem);
        if (bytes.Length < HeadBytes + length + HashBytes)
            return Refuse("it is cut short", out problem);
        if (bytes.Length > HeadBytes + length + HashBytes)
            return Refuse("it is damaged (there is more in it than its length says)", out problem);
        var body = bytes.Slice(HeadBytes, length);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.Slice(HeadBytes + length, HashBytes)))
            return Refuse("it is damaged (its check does not match; it was changed or not written whole)", out problem);
        // A replay that parses is returned with the problem still empty. The exception types
        // listed become a refusal; any other type goes on to the caller.
        try
        {
            return Parse(Unpack(body.ToArray()));
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            return Refuse($"it is damaged ({ex.Message.TrimEnd('.')})", out problem);
        }
    }

    private static Replay? Refuse(string why, out string problem)
    {
        problem = why;
        return null;
    }

    private static byte[] Unpack(byte[] body)
    {
        using var deflate = new DeflateStream(new MemoryStream(body, writable: false), CompressionMode.Decompress);
        var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        // The size is checked after each chunk, so a small body that unpacks to a huge one is
        // stopped at most 16 KB past the limit.
        while ((read = deflate.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, read);
            if (output.Length > MaxBodyBytes)
                throw new InvalidDataException("it unpacks to more than any replay holds");
        }
        return output.ToArray();
    }

    private static Replay Parse(byte[] payload)
    {
        using var r = new BinaryReader(new MemoryStream(payload, writable: false), Encoding.UTF8);
        var version = Text(r, 200);
        var hash = Text(r, 64);
        // Read ahead of the initializer because ReadRetry needs the level as well.
        var level = Count(r.ReadInt32(), 10_000, "level");
        // Initializer members are evaluated in the order written and each one advances the reader,
        // so reordering them would misread the file.
        var replay = new Replay
        {
            GameVersion = version,
            LevelHash = hash,
            Level = level,
            Seed = r.ReadInt32(),
            GameData = Text(r, MaxText),
            Settings = Text(r, MaxText),
            RetryFrom = ReadRetry(r, level),
            ScreenWidth = Count(r.ReadInt32(), 16_384, "screen width"),
            ScreenHeight = Count(r.ReadInt32(), 16_384, "screen height"),
            RecordedAt = r.ReadInt64(),
        };
        var outcome = r.ReadByte();
        // The byte is checked before it is used as an outcome: 0 to 2 pass, 3 is refused.
        replay.Outcome = Enum.IsDefined((ReplayOutcome)outcome) ? (ReplayOutcome)outcome : throw new InvalidDataException($"outcome {outcome} is not one");
        replay.FinalState = Text(r, 4096);
        // The floats are taken as they come, because NaN (no win) and infinity (the spider never
        // hunted) are proper values here. A limit of int.MaxValue means only negative counts are
        // refused.
        replay.Stats = new LevelRunStats
        {
            LeverToWinSeconds = r.ReadSingle(),
            Shots = Count(r.ReadInt32(), int.MaxValue, "shots"),
            Hits = Count(r.ReadInt32(), int.MaxValue, "hits"),
            ClosestCall = r.ReadSingle(),
            TimeLeft = r.ReadSingle(),
        };
        replay.FrameCount = Count(r.ReadInt32(), MaxFrames, "frame count");
        var frameBytes = Count(r.ReadInt32(), MaxBodyBytes, "frames' length");
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // length is compared afterwards.
        replay.Frames = r.ReadBytes(frameBytes);
        if (replay.Frames.Length != frameBytes)
            throw new EndOfStreamException("the frames end early");
        if (r.BaseStream.Position != r.BaseStream.Length)
            throw new InvalidDataException("there is more after the frames");
        // Count lets zero through, so an empty screen is refused separately here.
        if (replay.ScreenWidth == 0 || replay.ScreenHeight == 0)
            throw new InvalidDataException("the screen has no size");
        return replay;
    }

    private static Level.LeverState? ReadRetry(BinaryReader r, int level)
    {
        if (!r.ReadBoolean())
            return null;
        var checkpoint = Count(r.ReadInt32(), 10_000, "retry's checkpoint");
        var timeLeft = r.ReadSingle();
        // The finite test is needed beside the comparison, as NaN < 0 is false and would pass.
        if (!float.IsFinite(timeLeft) || timeLeft < 0f)
            throw new InvalidDataException("the retry's countdown is not a time");
        return new Level.LeverState(level, checkpoint, timeLeft, Count(r.ReadInt32(), 10_000, "retry's continues"));
    }

    /// <summary>
    /// The limit counts UTF-16 characters, not bytes, and is applied once the string is read.
    /// </summary>
    private static string Text(BinaryReader r, int max)
    {
        var text = r.ReadString();
        if (text.Length > max)
            throw new InvalidDataException("a text in it is longer than any replay holds");
        if (text.Contains('\0', StringComparison.Ordinal))
            throw new InvalidDataException("a text in it holds a null character");
        return text;
    }

    /// <summary>
    /// Hands the value back so a check can sit inside an initializer or argument list. Both ends
    /// are allowed: with a limit of 10,000, 0 and 10,000 pass and 10,001 throws.
    /// </summary>
    private static int Count(int value, int max, string what) =>
        value >= 0 && value <= max ? value : throw new InvalidDataException($"its {what} ({value.ToString(CultureInfo.InvariantCulture)}) is out of range");
}
