namespace Yardling.Game.Core.Store;

/// <summary>
/// Reads the text held in scrambled bytes: the bytes at even positions, as 7-bit characters
/// ("?" above 127); an odd last byte is dropped. The XML reader reads a save straight from it.
/// </summary>
internal sealed class UnscrambleReader(byte[] pairs, int length) : TextReader
{
    private readonly int end = length / 2 * 2;
    private int position;

    public override int Peek() => position < end ? Character(pairs[position]) : -1;

    public override int Read()
    {
        if (position >= end)
        {
            return -1;
        }

        var character = Character(pairs[position]);
        position += 2;
        return character;
    }

    public override int Read(char[] buffer, int index, int count) => Read(buffer.AsSpan(index, count));

    public override int Read(Span<char> buffer)
    {
        var count = Math.Min(buffer.Length, (end - position) / 2);
        for (var i = 0; i < count; i++)
        {
            buffer[i] = Character(pairs[position]);
            position += 2;
        }

        return count;
    }

    public static char Character(byte value) => value <= 0x7F ? (char)value : '?';
}
