using System.Text;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// A reused, zero-terminated UTF-8 copy of a line of text for raylib's text calls, so drawing text every
/// frame allocates nothing (raylib's string overloads marshal a fresh copy on every call).
/// </summary>
public sealed class Utf8Line
{
    private byte[] _bytes = new byte[256];

    /// <summary>The encoded text and its terminator; pin it for the call.</summary>
    public byte[] Bytes => _bytes;

    public void Set(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _bytes.Length)
        {
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[written] = 0;
    }
}
