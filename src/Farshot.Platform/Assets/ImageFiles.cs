using System.Buffers.Binary;
using System.IO.Compression;

namespace Farshot.Platform.Assets;

/// <summary>
/// Writes generated pictures as files the systems' desktops read: PNG, Windows icons (.ico) and macOS icons
/// (.icns). Both icon containers hold PNG pictures, which every desktop since long reads, so one encoder serves
/// all three.
/// </summary>
public static class ImageFiles
{
    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>An RGBA PNG of the picture, rows unfiltered and deflated.</summary>
    public static byte[] Png(ImageData image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var file = new MemoryStream();
        file.Write(PngSignature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        header[10] = header[11] = header[12] = 0;
        Chunk(file, "IHDR", header);

        using var pixels = new MemoryStream();
        using (var deflate = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = image.Width * 4;
            for (int y = 0; y < image.Height; y++)
            {
                deflate.WriteByte(0); // no filter
                deflate.Write(image.Rgba, y * row, row);
            }
        }
        Chunk(file, "IDAT", pixels.GetBuffer().AsSpan(0, (int)pixels.Length));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A Windows icon holding each picture as a PNG entry (each at most 256 pixels square).</summary>
    public static byte[] Ico(IReadOnlyList<ImageData> sizes)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        if (sizes.Count == 0) throw new ArgumentException("An icon needs at least one picture.", nameof(sizes));
        var pngs = sizes.Select(image =>
        {
            if (image.Width > 256 || image.Height > 256)
                throw new ArgumentException($"An icon's pictures are at most 256 × 256, got {image.Width} × {image.Height}.", nameof(sizes));
            return Png(image);
        }).ToList();
        using var file = new MemoryStream();
        // BinaryWriter writes little-endian, as the icon format wants.
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)sizes.Count);
        var offset = 6 + 16 * sizes.Count;
        for (int i = 0; i < sizes.Count; i++)
        {
            // 0 stands for 256 in the directory's one-byte sizes.
            w.Write((byte)(sizes[i].Width & 0xFF));
            w.Write((byte)(sizes[i].Height & 0xFF));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>The macOS icon types that hold a PNG of a given size.</summary>
    private static readonly Dictionary<int, string> IcnsTypes = new()
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    /// <summary>A macOS icon holding each picture as a PNG entry; the sizes are 16, 32, 64, 128, 256, 512 or 1024.</summary>
    public static byte[] Icns(IReadOnlyList<ImageData> sizes)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        if (sizes.Count == 0) throw new ArgumentException("An icon needs at least one picture.", nameof(sizes));
        var entries = new List<(string Type, byte[] Png)>();
        foreach (var image in sizes)
        {
            if (image.Width != image.Height || !IcnsTypes.TryGetValue(image.Width, out var type))
                throw new ArgumentException($"A macOS icon's pictures are square, of 16 to 1024 pixels in powers of two; got {image.Width} × {image.Height}.", nameof(sizes));
            entries.Add((type, Png(image)));
        }
        using var file = new MemoryStream();
        // Big-endian throughout: a four-letter type, then the length including these eight bytes.
        WriteTagged(file, "icns", 8 + entries.Sum(e => 8 + e.Png.Length));
        foreach (var (type, png) in entries)
        {
            WriteTagged(file, type, 8 + png.Length);
            file.Write(png);
        }
        return file.ToArray();
    }

    private static void WriteTagged(Stream file, string type, int length)
    {
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, length);
        file.Write(word);
    }

    private static void Chunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        Span<byte> tag = stackalloc byte[4];
        System.Text.Encoding.ASCII.GetBytes(type, tag);
        file.Write(tag);
        file.Write(data);
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, tag), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    /// <summary>The CRC of PNG chunks (the zip polynomial, reflected).</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
        {
            var c = (uint)n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
