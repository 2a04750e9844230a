using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Emberwake.Desktop.Replays;

/// <summary>
/// A recorded game: the seed, starting level, window size and the settings that move what the state hash
/// covers, the input and time step of every frame with each change of window size, and the hash of the game
/// state the recording ended with. Binary, little-endian: a magic word and version, the header, a record per
/// frame (preceded by a size record where the window's size changed), then an end record with the frame
/// count, the hash and a checksum of everything before it. A file cut short has no end record, so a crash
/// mid-recording is refused rather than half played. Version 1 files (one window size, no settings) still play.
/// </summary>
public sealed class ReplayFile
{
    public const int Version = 2;
    private const int FirstVersion = 1;
    private const byte FrameTag = (byte)'F';
    private const byte SizeTag = (byte)'S';
    private const byte EndTag = (byte)'E';
    private const int CommonHeaderSize = 8 + 2 + 4 + 4 + 4 + 4;
    private const int HeaderSize = CommonHeaderSize + 1;
    private const int FrameSize = 1 + 4 + 4 + 4 + 1 + 8 + 8;
    private const int SizeRecordSize = 1 + 4 + 4;
    private const int EndSize = 1 + 4 + 8 + 4;
    private const byte ReducedShakeFlag = 1;
    private const int LargestSide = 16384;
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("EWREPLAY");

    public int Seed { get; set; }

    /// <summary>The level the recording started on.</summary>
    public int Level { get; set; }

    /// <summary>The window size the recording started at; each frame holds the size it ran at.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>"Reduced shake" when the recording began: the camera's placement, which the hash covers, depends on it.</summary>
    public bool ReducedShake { get; set; }

    public List<ReplayFrame> Frames { get; init; } = [];

    /// <summary>The game state hash at the end of the recording.</summary>
    public ulong FinalHash { get; set; }

    public byte[] ToBytes()
    {
        var bytes = new byte[HeaderSize + (Frames.Count * FrameSize) + (SizeChanges() * SizeRecordSize) + EndSize];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[8..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], Seed);
        BinaryPrimitives.WriteInt32LittleEndian(span[14..], Level);
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], ScreenWidth);
        BinaryPrimitives.WriteInt32LittleEndian(span[22..], ScreenHeight);
        span[26] = ReducedShake ? ReducedShakeFlag : (byte)0;
        var at = HeaderSize;
        var (width, height) = (ScreenWidth, ScreenHeight);
        foreach (var f in Frames)
        {
            if ((f.ScreenWidth, f.ScreenHeight) != (width, height))
            {
                (width, height) = (f.ScreenWidth, f.ScreenHeight);
                var r = span[at..];
                r[0] = SizeTag;
                BinaryPrimitives.WriteInt32LittleEndian(r[1..], width);
                BinaryPrimitives.WriteInt32LittleEndian(r[5..], height);
                at += SizeRecordSize;
            }

            var s = span[at..];
            s[0] = FrameTag;
            BinaryPrimitives.WriteSingleLittleEndian(s[1..], f.DeltaTime);
            BinaryPrimitives.WriteSingleLittleEndian(s[5..], f.PointerPosition.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[9..], f.PointerPosition.Y);
            s[13] = f.PointerDown ? (byte)1 : (byte)0;
            BinaryPrimitives.WriteUInt64LittleEndian(s[14..], f.KeysLow);
            BinaryPrimitives.WriteUInt64LittleEndian(s[22..], f.KeysHigh);
            at += FrameSize;
        }

        var end = span[at..];
        end[0] = EndTag;
        BinaryPrimitives.WriteInt32LittleEndian(end[1..], Frames.Count);
        BinaryPrimitives.WriteUInt64LittleEndian(end[5..], FinalHash);
        BinaryPrimitives.WriteUInt32LittleEndian(end[13..], Checksum(span[..(at + 13)]));
        return bytes;
    }

    /// <summary>Writes the file whole under a temporary name first, so an interrupted save leaves no half file.</summary>
    public void Save(string path)
    {
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, ToBytes());
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads a replay; any problem is a <see cref="ReplayFormatException"/> saying what is wrong.</summary>
    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"cannot read the replay '{path}': {e.Message}");
        }

        return Parse(bytes, path);
    }

    public static ReplayFile Parse(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException($"'{name}' is not an Emberwake replay");
        }

        if (bytes.Length < 10)
        {
            throw new ReplayFormatException($"the replay '{name}' is truncated");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..]);
        if (version is < FirstVersion or > Version)
        {
            throw new ReplayFormatException($"the replay '{name}' has version {version}; this program plays versions {FirstVersion} to {Version}");
        }

        var headerSize = version == FirstVersion ? CommonHeaderSize : HeaderSize;
        var endAt = bytes.Length - EndSize;
        if (endAt < headerSize || bytes[endAt] != EndTag)
        {
            throw new ReplayFormatException($"the replay '{name}' is truncated");
        }

        if (Checksum(bytes[..(endAt + 13)]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[(endAt + 13)..]))
        {
            throw new ReplayFormatException($"the replay '{name}' is corrupt (checksum mismatch)");
        }

        var width = BinaryPrimitives.ReadInt32LittleEndian(bytes[18..]);
        var height = BinaryPrimitives.ReadInt32LittleEndian(bytes[22..]);
        CheckSize(width, height, name);
        var flags = version == FirstVersion ? (byte)0 : bytes[26];
        var file = new ReplayFile
        {
            Seed = BinaryPrimitives.ReadInt32LittleEndian(bytes[10..]),
            Level = BinaryPrimitives.ReadInt32LittleEndian(bytes[14..]),
            ScreenWidth = width,
            ScreenHeight = height,
            ReducedShake = (flags & ReducedShakeFlag) != 0,
            FinalHash = BinaryPrimitives.ReadUInt64LittleEndian(bytes[(endAt + 5)..]),
        };

        ReadRecords(bytes[headerSize..endAt], file, version, name);
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes[(endAt + 1)..]) != file.Frames.Count)
        {
            throw new ReplayFormatException($"the replay '{name}' is corrupt (frame count mismatch)");
        }

        return file;
    }

    private static void ReadRecords(ReadOnlySpan<byte> body, ReplayFile file, int version, string name)
    {
        var (width, height) = (file.ScreenWidth, file.ScreenHeight);
        var at = 0;
        while (at < body.Length)
        {
            var s = body[at..];
            if (s[0] == SizeTag && version > FirstVersion && s.Length >= SizeRecordSize)
            {
                width = BinaryPrimitives.ReadInt32LittleEndian(s[1..]);
                height = BinaryPrimitives.ReadInt32LittleEndian(s[5..]);
                CheckSize(width, height, name);
                at += SizeRecordSize;
                continue;
            }

            var frame = file.Frames.Count + 1;
            if (s[0] != FrameTag || s.Length < FrameSize)
            {
                // A checksum that matches over a body that does not parse: written by something else, or cut and re-summed.
                throw new ReplayFormatException($"the replay '{name}' is corrupt (frame {frame})");
            }

            var dt = BinaryPrimitives.ReadSingleLittleEndian(s[1..]);
            if (!float.IsFinite(dt) || dt < 0f || s[13] > 1)
            {
                throw new ReplayFormatException($"the replay '{name}' is corrupt (frame {frame})");
            }

            file.Frames.Add(new ReplayFrame(
                dt,
                new Vector2(BinaryPrimitives.ReadSingleLittleEndian(s[5..]), BinaryPrimitives.ReadSingleLittleEndian(s[9..])),
                s[13] == 1,
                BinaryPrimitives.ReadUInt64LittleEndian(s[14..]),
                BinaryPrimitives.ReadUInt64LittleEndian(s[22..]),
                width,
                height));
            at += FrameSize;
        }
    }

    private static void CheckSize(int width, int height, string name)
    {
        if (width is < 1 or > LargestSide || height is < 1 or > LargestSide)
        {
            throw new ReplayFormatException($"the replay '{name}' is corrupt (screen size {width}x{height})");
        }
    }

    private int SizeChanges()
    {
        var changes = 0;
        var (width, height) = (ScreenWidth, ScreenHeight);
        foreach (var f in Frames)
        {
            if ((f.ScreenWidth, f.ScreenHeight) != (width, height))
            {
                (width, height) = (f.ScreenWidth, f.ScreenHeight);
                changes++;
            }
        }

        return changes;
    }

    /// <summary>FNV-1a over the bytes: enough to tell a damaged file from a good one.</summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 16777619u;
        }

        return hash;
    }
}
