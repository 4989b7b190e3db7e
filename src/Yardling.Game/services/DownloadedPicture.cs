using System.Buffers.Binary;
using Yardling.Engine.Content;

namespace Yardling.Game.Services;

/// <summary>
/// A downloaded body taken as a picture: a PNG or JPEG file becomes a texture of its size, named
/// after its address and carrying the file, so it is drawn as itself; anything else (an error
/// page, an empty body) is no picture.
/// </summary>
public static class DownloadedPicture
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture? From(byte[] body, string name)
    {
        if (PngSize(body) is var (pngWidth, pngHeight))
        {
            return new Texture(name, pngWidth, pngHeight, body, "image/png");
        }

        return JpegSize(body) is var (width, height) ? new Texture(name, width, height, body, "image/jpeg") : null;
    }

    private static (int, int)? PngSize(ReadOnlySpan<byte> body)
    {
        // The signature, then the header chunk: length, "IHDR", width and height.
        if (body.Length < 24 || !body[..8].SequenceEqual(PngSignature) || body[12] != 'I' || body[13] != 'H' || body[14] != 'D' || body[15] != 'R')
        {
            return null;
        }

        var width = BinaryPrimitives.ReadInt32BigEndian(body[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(body[20..]);
        return width > 0 && height > 0 ? (width, height) : null;
    }

    private static (int, int)? JpegSize(ReadOnlySpan<byte> body)
    {
        if (body.Length < 4 || body[0] != 0xFF || body[1] != 0xD8)
        {
            return null;
        }

        // Walks the segments to the first frame header (SOF0 to SOF15, except the DHT, JPG and DAC markers).
        var at = 2;
        while (at + 4 <= body.Length)
        {
            if (body[at] != 0xFF)
            {
                return null;
            }

            var marker = body[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }

            var length = BinaryPrimitives.ReadUInt16BigEndian(body[(at + 2)..]);
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (at + 9 > body.Length)
                {
                    return null;
                }

                int height = BinaryPrimitives.ReadUInt16BigEndian(body[(at + 5)..]);
                int width = BinaryPrimitives.ReadUInt16BigEndian(body[(at + 7)..]);
                return width > 0 && height > 0 ? (width, height) : null;
            }

            if (length < 2)
            {
                return null;
            }

            at += 2 + length;
        }

        return null;
    }
}
