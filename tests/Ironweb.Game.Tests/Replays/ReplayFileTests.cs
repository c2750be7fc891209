/*
 * Builds a short replay in memory, writes it with ReplayFile.Write, then damages or edits the
 * bytes to see what ReplayFile.Read answers. The helpers rely on one layout: six leading bytes, a
 * four-byte body length, the deflated body, and a SHA-256 of that body. Damage meant to get past
 * the check must have length and hash computed anew. Later tests take a file that reads well on to
 * ReplayPlayback.Refusal, and exercise the frame writer and reader without any file.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Ironweb.Engine.Input;
using Ironweb.Game.Replays;

namespace Ironweb.Game.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// Unless told otherwise the sample fits the running game, so Refusal accepts it.
    /// LevelHashes.Of runs when hash is null, so passing any hash, even an empty one, skips the
    /// lookup for that level.
    /// </summary>
    private static Replay Sample(string? version = null, string? hash = null, int level = 0)
    {
        var frames = new ReplayFrames.Writer();
        var raw = new RawInput();
        var actions = new ActionMap();
        for (var i = 0; i < 120; i++)
        {
            // W is held on frames 11 to 59, with Pressed added on 11 alone; frames 0 to 10 and 60
            // to 119 write zero.
            raw.Keys[(int)Key.W] = (byte)(i is > 10 and < 60 ? RawInput.Held | (i == 11 ? RawInput.Pressed : 0) : 0);
            raw.MouseDelta = new System.Numerics.Vector2(i % 7, -(i % 3));
            frames.Write(1f / 60f, raw, actions, i == 30 ? ["InteractBtnEvent"] : []);
        }
        return new Replay
        {
            GameVersion = version ?? Replay.ThisGameVersion,
            LevelHash = hash ?? LevelHashes.Of(level),
            Level = level,
            Seed = 42,
            GameData = "{}",
            Settings = "{}",
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Outcome = ReplayOutcome.Won,
            FinalState = "frame 120",
            FrameCount = frames.Count,
            Frames = frames.ToArray(),
        };
    }

    /// <summary>Rewraps a body so that its check matches again, as someone editing a replay by hand with care would.</summary>
    private static byte[] Rewrap(byte[] file, Func<byte[], byte[]> changePayload)
    {
        var changed = changePayload(Payload(file));
        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(changed);
        // The deflate stream has to be disposed before this point, because disposal writes out its
        // last compressed bytes.
        var bodyBytes = body.ToArray();
        // Length and hash are taken from the new body, so Read gets past both and has to judge the
        // changed payload itself.
        return [.. file[..6], .. BitConverter.GetBytes(bodyBytes.Length), .. bodyBytes, .. SHA256.HashData(bodyBytes)];
    }

    /// <summary>
    /// The first string picks an arm of the switch in the test; the second is a fragment expected
    /// somewhere in the reported problem. A new row needs an arm there too, or the switch throws.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "empty", "it is not a replay" },
        { "another kind of file", "it is not a replay" },
        { "truncated", "it is cut short" },
        { "only its head", "it is cut short" },
        { "one byte changed", "its check does not match" },
        { "a byte added", "more in it than its length says" },
        { "another format", "it is of replay format 7" },
        { "oversized", "larger than 1024 KB" },
        { "body not deflate", "it is damaged" },
        { "text too long", "longer than any replay holds" },
        { "unknown outcome", "outcome 9 is not one" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_file_is_refused_with_its_reason(string damage, string reason)
    {
        var good = ReplayFile.Write(Sample());
        // The cases reach different stages of reading. Seven bytes end inside the length field; 7,
        // 0 at offsets 4 and 5 make the format number 7. The halfway byte lies past the ten-byte
        // head, in the body or the hash, and either way the check fails. The "is var" patterns
        // match whatever they get and just name a value, so their empty alternatives are not
        // taken.
        byte[] bad = damage switch
        {
            "empty" => [],
            "another kind of file" => "{\"GameData\":1}"u8.ToArray(),
            "truncated" => good[..(good.Length - 5)],
            "only its head" => good[..7],
            "one byte changed" => Flip(good, good.Length / 2),
            "a byte added" => [.. good, 0],
            "another format" => [.. good[..4], 7, 0, .. good[6..]],
            "oversized" => [.. good, .. new byte[ReplayFile.MaxFileBytes]],
            "body not deflate" => Rewrap(good, _ => []) is var w ? ReplaceBody(w, [0xFF, 0xFF, 0xFF, 0xFF]) : [],
            "text too long" => Rewrap(ReplayFile.Write(Sample(version: new string('v', 300))), p => p),
            "unknown outcome" => ReplayFile.Write(Sample()) is var f ? Rewrap(f, p => SetOutcome(p, 9)) : [],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        Assert.Null(ReplayFile.Read(bad, out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a nonzero value changes whatever byte is there: 0x00 becomes 0x5A and 0x5A
        // becomes 0x00.
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Unlike Rewrap, this stores the body without compressing it. Length and hash still agree with
    /// it, so what fails is the inflating.
    /// </summary>
    private static byte[] ReplaceBody(byte[] file, byte[] body) =>
        [.. file[..6], .. BitConverter.GetBytes(body.Length), .. body, .. SHA256.HashData(body)];

    /// <summary>Sets the outcome byte: the first byte where the payloads of a won and a lost replay differ.</summary>
    private static byte[] SetOutcome(byte[] payload, byte outcome)
    {
        // The payload passed in must come from a default Sample(), so that the outcome is the one
        // thing in which it differs from this lost twin.
        var lost = Sample();
        lost.Outcome = ReplayOutcome.Lost;
        var other = Payload(ReplayFile.Write(lost));
        var copy = (byte[])payload.Clone();
        var at = Enumerable.Range(0, copy.Length).First(i => copy[i] != other[i]);
        copy[at] = outcome;
        return copy;
    }

    private static byte[] Payload(byte[] file)
    {
        // The body starts at 10: six leading bytes plus the four of the length at offset 6.
        // Limiting the stream to that length keeps the trailing hash out of the inflater.
        using var inflate = new DeflateStream(new MemoryStream(file, 10, BitConverter.ToInt32(file, 6)), CompressionMode.Decompress);
        var payload = new MemoryStream();
        inflate.CopyTo(payload);
        return payload.ToArray();
    }

    public static TheoryData<string, string> NotThisGame => new()
    {
        { "another version", "recorded with game version 0.0.1-elsewhere" },
        { "other level data", "recorded on other level data" },
        { "a level this game lacks", "it is of level 500" },
    };

    [Theory]
    [MemberData(nameof(NotThisGame))]
    public void A_replay_of_another_build_or_other_level_data_is_refused_saying_which(string kind, string reason)
    {
        // The last arm serves the level 500 row. Its empty hash keeps Sample from asking
        // LevelHashes for a level the game lacks.
        var replay = kind switch
        {
            "another version" => Sample(version: "0.0.1-elsewhere"),
            "other level data" => Sample(hash: new string('0', 64)),
            _ => Sample(level: 500, hash: ""),
        };
        // Such a file is sound and must read without a problem; the refusal comes afterwards, from
        // comparing the replay with this game.
        var read = ReplayFile.Read(ReplayFile.Write(replay), out var problem);
        Assert.True(read is not null, problem);
        Assert.Contains(reason, ReplayPlayback.Refusal(read), StringComparison.Ordinal);
        // The untouched sample is accepted, which shows that the refusals above come from the one
        // changed value.
        Assert.Null(ReplayPlayback.Refusal(Sample()));
    }

    /// <summary>Bytes changed anywhere in the replay (its check put right) are refused or read; nothing throws, and frames that do not read as frames say so.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_replay_edited_by_hand_never_crashes(int seed)
    {
        // A fixed seed repeats the same edits, so a failing round can be run again.
        var random = new Random(seed);
        var good = ReplayFile.Write(Sample());
        for (var round = 0; round < 200; round++)
        {
            var edited = Rewrap(good, p =>
            {
                // One to three bytes are overwritten, as the upper bound of Next is exclusive.
                // Payload returns a new array, so editing it in place leaves the good file intact
                // for the next round.
                for (var n = random.Next(1, 4); n > 0; n--)
                    p[random.Next(p.Length)] = (byte)random.Next(256);
                return p;
            });
            // A refusal is a valid result here, so the round ends; a replay that still reads goes
            // on to have its frames decoded.
            if (ReplayFile.Read(edited, out _) is not { } read)
                continue;
            var frames = new ReplayFrames.Reader(read.Frames);
            var raw = new RawInput();
            try
            {
                while (!frames.AtEnd)
                    frames.Next(raw, new ActionMap());
            }
            catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
            {
                // Refused as the player would see it: the replay stops at the damaged frame.
            }
        }
    }

    [Fact]
    public void Keys_are_kept_as_the_actions_they_were_bound_to()
    {
        var recorded = new ActionMap();
        var writer = new ReplayFrames.Writer();
        var raw = new RawInput();
        raw.Keys[(int)Key.W] = RawInput.Held | RawInput.Pressed;
        raw.Keys[(int)Key.R] = RawInput.Pressed;
        writer.Write(1f / 60f, raw, recorded, []);

        var player = new ActionMap();
        // The rebinding touches the player's map alone; the recording map still has MoveForward on
        // W.
        Assert.True(player.TryRebind(InputAction.MoveForward, Key.I, out var refusal), refusal);
        var reader = new ReplayFrames.Reader(writer.ToArray());
        var back = new RawInput();
        reader.Next(back, player);
        // The press recorded on W comes back on I, with W left at zero, because the reader looks
        // the action up in the player's map. R was not rebound and returns as itself.
        Assert.Equal(RawInput.Held | RawInput.Pressed, back.Keys[(int)Key.I]);
        Assert.Equal(0, back.Keys[(int)Key.W]);
        Assert.Equal(RawInput.Pressed, back.Keys[(int)Key.R]);
    }

    [Fact]
    public void A_writer_reusing_the_frames_of_an_earlier_level_writes_only_its_own()
    {
        var actions = new ActionMap();
        var raw = new RawInput();
        var kept = new MemoryStream();
        var first = new ReplayFrames.Writer(kept);
        // Three hundred varied frames leave far more in the shared stream than the two written
        // later, so leftovers would show.
        for (var i = 0; i < 300; i++)
        {
            raw.MouseDelta = new System.Numerics.Vector2(i, 1);
            first.Write(1f / (30 + (i % 40)), raw, actions, i % 50 == 0 ? ["LeverBtn"] : []);
        }
        _ = first.ToArray();

        // Made after the first writer has handed over its frames, on the same stream, which still
        // belongs to the caller.
        var again = new ReplayFrames.Writer(kept);
        var fresh = new ReplayFrames.Writer();
        raw.MouseDelta = default;
        raw.Keys[(int)Key.W] = RawInput.Held | RawInput.Pressed;
        foreach (var writer in new[] { again, fresh })
        {
            writer.Write(1f / 60f, raw, actions, []);
            writer.Write(1f / 60f, raw, actions, ["InteractBtnEvent"]);
        }
        // The fresh writer had no earlier content, so equal bytes mean nothing of the 300 old
        // frames got through.
        Assert.Equal(fresh.ToArray(), again.ToArray());
    }
}
