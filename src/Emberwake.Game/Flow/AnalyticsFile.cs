using System.Text;

namespace Emberwake.Game.Flow;

/// <summary>
/// Appends JSON lines to a file: UTF-8 without a byte-order mark, one write a line. A last line torn by a
/// crash is cut before the next append, and the file rolls over to one previous file at a size limit.
/// </summary>
public static class AnalyticsFile
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    /// <summary>The file the full one is renamed to; older events are dropped.</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    /// <summary>Appends <paramref name="line"/> (without its newline). IO errors are the caller's to report.</summary>
    public static void Append(string path, string line, long maxBytes = DefaultMaxBytes)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        bytes[^1] = (byte)'\n';

        if (File.Exists(path) && new FileInfo(path).Length + bytes.Length > maxBytes)
        {
            File.Move(path, PreviousPath(path), overwrite: true);
        }

        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        CutTornLine(stream);
        stream.Seek(0, SeekOrigin.End);
        stream.Write(bytes);
    }

    /// <summary>Drops everything after the last newline: a line without one was cut short by a crash.</summary>
    public static void CutTornLine(FileStream stream)
    {
        var length = stream.Length;
        if (length == 0 || LastByte(stream, length) == (byte)'\n')
        {
            return;
        }

        var buffer = new byte[4096];
        var end = length;
        while (end > 0)
        {
            var start = Math.Max(0, end - buffer.Length);
            var count = (int)(end - start);
            stream.Seek(start, SeekOrigin.Begin);
            stream.ReadExactly(buffer, 0, count);
            var newline = Array.LastIndexOf(buffer, (byte)'\n', count - 1, count);
            if (newline >= 0)
            {
                stream.SetLength(start + newline + 1);
                return;
            }

            end = start;
        }

        stream.SetLength(0);
    }

    private static byte LastByte(FileStream stream, long length)
    {
        stream.Seek(length - 1, SeekOrigin.Begin);
        return (byte)stream.ReadByte();
    }
}
