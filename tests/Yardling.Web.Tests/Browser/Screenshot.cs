/*
 * Decodes the bytes of a PNG into one flat array of channel bytes, from which colours are looked
 * up by page point. Read walks the file's chunks, takes the size and channel count from the header
 * and joins the compressed data; Unfilter then turns the inflated rows back into plain colour
 * bytes, with Paeth as one of its predictors. The private constructor only stores that result, so
 * an instance is complete once Read returns.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Yardling.Engine.Mathematics;

namespace Yardling.Web.Tests.Browser;

/// <summary>The pixels of a PNG screenshot (8 bits a channel, RGB or RGBA, not interlaced, as Chromium writes them).</summary>
internal sealed class Screenshot
{
    /// <summary>
    /// Rows run from the top without their filter bytes, each Width * channels long.
    /// </summary>
    private readonly byte[] pixels;
    private readonly int channels;

    private Screenshot(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour at a page point (from the top-left), 0..255 a channel.</summary>
    public (int R, int G, int B) At(float x, float y)
    {
        // The fraction is dropped and a point outside the picture takes the nearest edge pixel: in
        // a picture 390 wide, x = 390 reads column 389.
        var column = Math.Clamp((int)x, 0, Width - 1);
        var row = Math.Clamp((int)y, 0, Height - 1);
        var at = (row * Width + column) * channels;
        return (pixels[at], pixels[at + 1], pixels[at + 2]);
    }

    /// <summary>
    /// Expected channels run from 0 to 1 and are scaled to 255; each must be within the tolerance
    /// by itself, and alpha is not compared.
    /// </summary>
    public static bool Near((int R, int G, int B) seen, Color expected, int tolerance) =>
        Math.Abs(seen.R - expected.r * 255f) <= tolerance &&
        Math.Abs(seen.G - expected.g * 255f) <= tolerance &&
        Math.Abs(seen.B - expected.b * 255f) <= tolerance;

    /// <summary>How many different colours a grid of points over the picture shows.</summary>
    public int ColoursOnGrid(int step) =>
        Enumerable.Range(0, Height / step).SelectMany(row => Enumerable.Range(0, Width / step).Select(column => At(column * step, row * step))).Distinct().Count();

    public static Screenshot Read(byte[] png)
    {
        var width = 0;
        var height = 0;
        var channels = 0;
        using var compressed = new MemoryStream();
        // Chunks start after the 8-byte signature; each has a 4-byte length, a 4-byte type, its
        // data and a 4-byte checksum, hence the step of 12 + length.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[12] != 0 || data[9] is not (2 or 6))
                    {
                        throw new NotSupportedException("only 8-bit RGB or RGBA pictures without interlacing are read");
                    }

                    channels = data[9] == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The IDAT chunks are pieces of a single zlib stream, so they are joined in
                    // file order before inflating.
                    compressed.Write(data);
                    break;
            }

            at += 12 + length;
        }

        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        return new Screenshot(width, height, channels, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] rows, int width, int height, int channels)
    {
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var row = 0; row < height; row++)
        {
            // Each inflated row has a filter byte before its stride: at 390 RGB pixels the stride
            // is 1170, so row 1 begins at byte 1171.
            var filter = rows[row * (stride + 1)];
            var source = rows.AsSpan(row * (stride + 1) + 1, stride);
            var line = pixels.AsSpan(row * stride, stride);
            var above = row == 0 ? new byte[stride] : pixels.AsSpan((row - 1) * stride, stride);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours come from decoded output, not from source, so rows and bytes must be
                // processed in ascending order.
                int left = i >= channels ? line[i - channels] : 0;
                int up = above[i];
                int upLeft = i >= channels ? above[i - channels] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new NotSupportedException($"filter {filter}"),
                };
                // The sum wraps at 256, as the format requires: 200 + 100 gives 44.
                line[i] = (byte)(source[i] + predicted);
            }
        }

        return pixels;
    }

    private static int Paeth(int left, int up, int upLeft)
    {
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        // Ties go to left, then up. With left 100, up 120 and upLeft 110 the estimate is 110, so
        // upLeft wins.
        return toLeft <= toUp && toLeft <= toUpLeft ? left : toUp <= toUpLeft ? up : upLeft;
    }
}
