/*
 * Turns the bytes of a PNG screenshot into pixels that tests read by coordinate. Decode walks the
 * chunks, takes size and format from IHDR, joins the IDAT chunks, inflates them and hands the
 * result to Unfilter, which undoes the row filters. The IDAT chunks are pieces of a single zlib
 * stream, so they must be joined in order before inflating. Chunk checksums are skipped, and the
 * indexer leaves out alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Desktop.Tests;

/// <summary>Just enough PNG reading for screenshots: 8-bit RGB or RGBA, not interlaced, every row filter.</summary>
internal sealed class PngImage
{
    private static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly byte[] pixels;
    /// <summary>
    /// Bytes per pixel: 3 for RGB, 4 for RGBA.
    /// </summary>
    private readonly int channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows are packed without padding, so x must stay below Width: a larger one lands in
            // the next row.
            int at = ((y * Width) + x) * channels;
            return (pixels[at], pixels[at + 1], pixels[at + 2]);
        }
    }

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < signature.Length || !file.AsSpan(0, signature.Length).SequenceEqual(signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }
        int width = 0;
        int height = 0;
        int channels = 0;
        using var compressed = new MemoryStream();
        int offset = signature.Length;
        while (offset + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(offset + 8, length);
            // Besides its data a chunk has 4 bytes each of length, type and checksum, so an empty
            // one moves the offset by 12.
            offset += 12 + length;
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte bitDepth = data[8];
                byte colorType = data[9];
                byte interlace = data[12];
                if (bitDepth != 8 || colorType is not (2 or 6) || interlace != 0)
                {
                    throw new NotSupportedException($"Only 8-bit RGB/RGBA without interlacing is read (depth {bitDepth}, colour type {colorType}, interlace {interlace}).");
                }
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
        }
        // Stays 0 until an IHDR chunk has been accepted.
        if (channels == 0)
        {
            throw new InvalidDataException("The PNG has no header chunk.");
        }
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        // Each raw row starts with a filter byte: two RGB pixels take 7 bytes here and 6 once
        // unfiltered.
        if (raw.Length < height * (stride + 1))
        {
            throw new InvalidDataException("The PNG's image data is shorter than its size says.");
        }
        byte[] pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            int source = (y * (stride + 1)) + 1;
            int row = y * stride;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are read from bytes already restored, so rows must go from top to
                // bottom and bytes from left to right. The left neighbour is the same channel one
                // pixel back, and neighbours outside the image count as 0.
                int left = i >= channels ? pixels[row + i - channels] : 0;
                int up = y > 0 ? pixels[row - stride + i] : 0;
                int upLeft = y > 0 && i >= channels ? pixels[row - stride + i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
                // The cast wraps modulo 256, as PNG filters require: 250 + 10 gives 4.
                pixels[row + i] = (byte)(raw[source + i] + predicted);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upLeft. Ties go to left, then up, and the order
    /// must match the encoder's. For 10, 20 and 15 the estimate is 15, the distances are 5, 5 and
    /// 0, and upLeft wins.
    /// </summary>
    private static int Paeth(int left, int up, int upLeft)
    {
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left);
        int toUp = Math.Abs(estimate - up);
        int toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
        {
            return left;
        }
        return toUp <= toUpLeft ? up : upLeft;
    }
}
