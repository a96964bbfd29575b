using System.Text;

namespace Glowline.Engine.Storage;

/// <summary>
/// A line of text put together in buffers kept for the next line and written to a stream as UTF-8.
/// The log file and the analytics report write from frames of play, where a new string and byte array
/// per line would allocate. One writer at a time.
/// </summary>
internal sealed class LineBuffer
{
    private char[] _chars;
    private byte[] _bytes;

    public LineBuffer(int chars) => (_chars, _bytes) = (new char[chars], new byte[Encoding.UTF8.GetMaxByteCount(chars)]);

    /// <summary>Room for at least <paramref name="chars"/> characters (the buffers grow by doubling).</summary>
    public Span<char> Room(int chars)
    {
        if (_chars.Length < chars)
        {
            _chars = new char[Math.Max(chars, 2 * _chars.Length)];
            _bytes = new byte[Encoding.UTF8.GetMaxByteCount(_chars.Length)];
        }
        return _chars;
    }

    /// <summary>Writes the first <paramref name="length"/> characters of the room; returns the bytes written.</summary>
    public int WriteTo(Stream stream, int length)
    {
        int count = Encoding.UTF8.GetBytes(_chars.AsSpan(0, length), _bytes);
        stream.Write(_bytes, 0, count);
        return count;
    }
}
