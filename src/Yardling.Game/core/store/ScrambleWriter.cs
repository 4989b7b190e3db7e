using System.Buffers;
using System.Buffers.Text;
using System.Text;

namespace Yardling.Game.Core.Store;

/// <summary>
/// Takes a text and keeps it scrambled as it comes: each character as one 7-bit byte ("?"
/// above 127), each followed by a filler byte from 0 to 127. The XML writer writes a save
/// straight into it, so no copy of the whole document is made on the way to the file.
/// </summary>
internal sealed class ScrambleWriter(Func<int> nextFiller) : TextWriter
{
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];
    private byte[] pairs = ArrayPool<byte>.Shared.Rent(64 * 1024);
    private int length;

    /// <summary>The text is a .NET string: an XML writer declares it utf-16.</summary>
    public override Encoding Encoding => Encoding.Unicode;

    public override void Write(char value) => Write([value]);

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(ReadOnlySpan<char> buffer)
    {
        Reserve(2 * buffer.Length);
        foreach (var character in buffer)
        {
            pairs[length++] = SevenBit(character);
            pairs[length++] = (byte)nextFiller();
        }
    }

    public static byte SevenBit(char character) => character <= '\x7F' ? (byte)character : (byte)'?';

    /// <summary>The scrambled text: Base64 of the bytes so far.</summary>
    public string ToBase64() => Convert.ToBase64String(pairs, 0, length);

    /// <summary>Writes the scrambled file: the UTF-8 byte order mark, then the Base64 text.</summary>
    public void WriteFile(Stream stream)
    {
        var text = ArrayPool<byte>.Shared.Rent(Base64.GetMaxEncodedToUtf8Length(length));
        try
        {
            Base64.EncodeToUtf8(pairs.AsSpan(0, length), text, out _, out var written);
            stream.Write(Utf8ByteOrderMark);
            stream.Write(text, 0, written);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && length >= 0)
        {
            ArrayPool<byte>.Shared.Return(pairs);
            pairs = [];
            length = -1;
        }

        base.Dispose(disposing);
    }

    private void Reserve(int count)
    {
        if (length + count <= pairs.Length)
        {
            return;
        }

        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(pairs.Length * 2, length + count));
        pairs.AsSpan(0, length).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(pairs);
        pairs = larger;
    }
}
