/*
 * Checks the replay format by writing bytes and parsing them back. Sample builds one small
 * recording that most tests start from, either whole or damaged by slicing, Flip or Version. An
 * older version 1 file is put together by hand, byte by byte, so that its layout stays readable
 * whatever ToBytes writes now. Refusals are checked twice: as the exception from Parse, and as the
 * exit code and single line the program prints.
 */
using System.Numerics;
using Emberwake.Desktop.Replays;
using Emberwake.Engine;

namespace Emberwake.Desktop.Tests.Program;

public sealed class ReplayFileTests
{
    /// <summary>
    /// Builds a new object on each call, so tests can compare two samples by value or damage the
    /// bytes of one without touching another. The values are picked to show loss: a negative seed,
    /// a fractional pointer position, two keys and a hash that needs all 64 bits.
    /// </summary>
    private static ReplayFile Sample()
    {
        var input = new InputFrame { PointerPosition = new Vector2(12.5f, 700f), PointerDown = true };
        input.Keys.Set(Key.Space, true);
        input.Keys.Set(Key.F12, true);
        var file = new ReplayFile { Seed = -7, Level = 3, ScreenWidth = 450, ScreenHeight = 800, ReducedShake = true, FinalHash = 0xDEADBEEF12345678UL };
        file.Frames.Add(ReplayFrame.From(1f / 60f, input, 450, 800));
        file.Frames.Add(ReplayFrame.From(0.02f, default, 450, 800));
        // A resize (or F11) between frames.
        file.Frames.Add(ReplayFrame.From(0.02f, default, 1920, 1080));
        file.Frames.Add(ReplayFrame.From(0.02f, default, 1920, 1080));
        return file;
    }

    [Fact]
    public void A_file_reads_back_as_written_keys_and_all()
    {
        var back = ReplayFile.Parse(Sample().ToBytes(), "sample");

        Assert.Equal((-7, 3, 450, 800, true, 0xDEADBEEF12345678UL), (back.Seed, back.Level, back.ScreenWidth, back.ScreenHeight, back.ReducedShake, back.FinalHash));
        Assert.Equal(Sample().Frames, back.Frames);
        var input = default(InputFrame);
        // Starts from an empty input, so the keys and pointer checked below can only have come
        // from the frame.
        back.Frames[0].ApplyTo(ref input);
        Assert.True(input.Keys.Contains(Key.Space) && input.Keys.Contains(Key.F12) && !input.Keys.Contains(Key.Enter));
        Assert.Equal((new Vector2(12.5f, 700f), true), (input.PointerPosition, input.PointerDown));
    }

    [Fact]
    public void A_version_1_file_still_reads_every_frame_at_its_one_window_size()
    {
        // The layout is an 8-byte mark, a 2-byte version and four ints (seed, level, width,
        // height), which makes 26 bytes. Each frame takes 30: a tag, the time step, pointer x and
        // y, the pointer button and 16 bytes of keys. The end takes 17: a tag, the frame count,
        // the state hash and the checksum. Two frames make 26 + 60 + 17 = 103 bytes.
        var bytes = new List<byte>();
        bytes.AddRange("EWREPLAY"u8.ToArray());
        bytes.AddRange(BitConverter.GetBytes((ushort)1));
        foreach (var v in new[] { 42, 2, 960, 540 })
        {
            bytes.AddRange(BitConverter.GetBytes(v));
        }

        for (var i = 0; i < 2; i++)
        {
            bytes.Add((byte)'F');
            bytes.AddRange(BitConverter.GetBytes(1f / 60f));
            bytes.AddRange(BitConverter.GetBytes(100f + i));
            bytes.AddRange(BitConverter.GetBytes(50f));
            bytes.Add(1);
            bytes.AddRange(new byte[16]);
        }

        bytes.Add((byte)'E');
        bytes.AddRange(BitConverter.GetBytes(2));
        bytes.AddRange(BitConverter.GetBytes(0x1234UL));
        // FNV-1a in 32 bits over all the bytes so far, so it must be computed last, just before it
        // is appended itself.
        var hash = 2166136261u;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 16777619u;
        }

        bytes.AddRange(BitConverter.GetBytes(hash));

        var file = ReplayFile.Parse(bytes.ToArray(), "old.ewr");

        Assert.Equal((42, 2, false, 0x1234UL), (file.Seed, file.Level, file.ReducedShake, file.FinalHash));
        // The frames in this version hold no window size, so each one gets the 960 by 540 of the
        // header.
        Assert.Equal(
            [new ReplayFrame(1f / 60f, new Vector2(100f, 50f), true, 0, 0, 960, 540), new ReplayFrame(1f / 60f, new Vector2(101f, 50f), true, 0, 0, 960, 540)],
            file.Frames);
    }

    /// <summary>
    /// Pairs a kind of damage, turned into bytes by the test below, with words the error message
    /// must contain.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "cut", "truncated" },
        { "cut-header", "truncated" },
        { "flip", "corrupt" },
        { "foreign", "not an Emberwake replay" },
        { "empty", "not an Emberwake replay" },
        { "version", "version 9" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_refused_saying_why(string damage, string reason)
    {
        var bytes = Sample().ToBytes();
        // The 12-byte cut keeps the mark and the version, so it counts as truncated, while an
        // empty file has no mark and counts as foreign. The version case changes nothing else in
        // the bytes, yet the message must name the version and not call the file corrupt.
        bytes = damage switch
        {
            "cut" => bytes[..^5],
            "cut-header" => bytes[..12],
            "flip" => Flip(bytes, 40),
            "foreign" => "{\"not\": \"a replay\"}"u8.ToArray(),
            "empty" => [],
            "version" => Version(bytes, 9),
            _ => bytes,
        };

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes, "r.ewr"));
        Assert.Contains(reason, e.Message);
        Assert.Contains("r.ewr", e.Message);
    }

    [Fact]
    public void The_program_refuses_a_bad_replay_with_one_line_and_exit_2()
    {
        var path = Path.Combine(Path.GetTempPath(), "emberwake-bad-" + Guid.NewGuid().ToString("N") + ".ewr");
        File.WriteAllBytes(path, Sample().ToBytes()[..^3]);
        try
        {
            var (code, output) = DesktopProgram.Run("--replay", path);
            Assert.Equal(ExitCodes.Usage, code);
            Assert.Contains("truncated", output);
            // Dropping empty entries ignores the piece after the final line break, so one printed
            // line counts as one.
            Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Toggles a single bit in the caller's own array and returns that array.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x10;
        return bytes;
    }

    private static byte[] Version(byte[] bytes, byte version)
    {
        // The version follows the 8-byte mark, so index 8 is its low byte; the high byte stays as
        // it was.
        bytes[8] = version;
        return bytes;
    }
}
