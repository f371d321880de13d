/*
 * Checks the PNG round trip, the two icon containers, the drawn icon itself and the writing of an
 * icon to a path. The container tests walk the encoded bytes by hand, as a reader of the format
 * would, instead of relying on the encoder's own idea of where things lie. Pictures are read back
 * with Png.Read, which takes a path, so each goes through a file in the temporary folder that
 * every test instance makes and deletes.
 */
using System.Buffers.Binary;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Assets;
using Farshot.Tests.Window;

namespace Farshot.Tests.Release;

public sealed class IconTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("farshot-icon-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_png_reads_back_pixel_for_pixel_with_its_transparency()
    {
        var image = new ImageData(5, 3);
        // Red follows x and green follows y, so a swapped axis or a shifted row shows up as a
        // wrong colour. Alpha falls from 255 at x = 0 to 95 at x = 4, so transparency differs from
        // column to column too.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                image.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 100), 7, (byte)(255 - x * 40)));
        var path = Path.Combine(folder, "a.png");
        File.WriteAllBytes(path, ImageFiles.Png(image));

        var png = Png.Read(path);

        Assert.Equal((5, 3), (png.Width, png.Height));
        Assert.Equal(image.Rgba, png.Rgba);
    }

    [Fact]
    public void The_windows_icon_lists_each_size_with_a_png_where_its_directory_says()
    {
        var bytes = IconFile.Encode(IconFile.Format.Ico);

        // An ICO file opens with three little-endian 16-bit numbers: a reserved 0, type 1 for an
        // icon, and the number of pictures.
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(bytes), BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(2))));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
        Assert.Equal(GameIcon.WindowsSizes.Count, count);
        for (int i = 0; i < count; i++)
        {
            // The header takes 6 bytes and each directory entry 16, so entry 2 starts at byte 38.
            // Within an entry the picture's length is at byte 8 and its offset from the start of
            // the file at byte 12.
            var entry = bytes.AsSpan(6 + 16 * i, 16);
            var size = GameIcon.WindowsSizes[i];
            // The directory's one-byte sizes write 256 as 0.
            Assert.Equal(size % 256, entry[0]);
            Assert.Equal(size % 256, entry[1]);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var path = Path.Combine(folder, $"{size}.png");
            // Cutting out exactly the stated range proves offset and length together: if either is
            // wrong, the slice does not read as a picture of the listed size.
            File.WriteAllBytes(path, bytes.AsSpan(offset, length).ToArray());
            var png = Png.Read(path);
            Assert.Equal((size, size), (png.Width, png.Height));
        }
    }

    [Fact]
    public void The_macos_icon_chains_typed_entries_to_its_stated_length()
    {
        var bytes = IconFile.Encode(IconFile.Format.Icns);

        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4)));
        var types = new List<string>();
        // The entries start after the 8-byte file header. Each stated length counts the entry's
        // own 8 bytes of type and length, so adding it lands on the next type; with the check in
        // the loop, the walk can only end exactly at the end of the file.
        for (var at = 8; at < bytes.Length;)
        {
            types.Add(System.Text.Encoding.ASCII.GetString(bytes, at, 4));
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 4));
            Assert.Equal(137, bytes[at + 8]); // each entry's picture is a PNG
            at += length;
            Assert.True(at <= bytes.Length, "an entry runs past the end");
        }
        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10"], types);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_the_accent_scope_ring_and_a_sky_inside(int size)
    {
        var icon = GameIcon.Make(size);

        // The corner must be clear and the middle of the top edge solid, which together tell a
        // rounded tile from a square or a round one.
        Assert.Equal(0f, icon.GetAlpha(0, 0));
        Assert.Equal(1f, icon.GetAlpha(size / 2, 1));
        // Through the ring's middle, to the left of the centre: the accent colour.
        var ring = icon.GetPixel((int)(size * 0.5f - size * 0.4f - size * 0.0375f), size / 2);
        // Red and green are compared within 0.12, as smoothing at the edges and the small size
        // shift the colour a little.
        Assert.True(Math.Abs(ring.R - PanelArt.Accent.R) < 0.12f && Math.Abs(ring.G - PanelArt.Accent.G) < 0.12f, $"not the accent: {ring}");
        // Upper part of the lens, beside the cross: sky blue.
        var sky = icon.GetPixel(size * 3 / 8, size * 5 / 16);
        Assert.True(sky.B > sky.R, $"not sky: {sky}");
    }

    [Theory]
    [InlineData("icon.png")]
    [InlineData("sub/icon.ICO")]
    [InlineData("icon.icns")]
    public void Write_icon_writes_the_format_its_extension_names(string name)
    {
        // The "sub" folder does not exist yet, so Write has to make it. The upper-case ICO shows
        // that the extension's case does not matter.
        var path = Path.Combine(folder, name);
        using var error = new StringWriter();

        Assert.Equal(0, IconFile.Write(path, error));

        var head = File.ReadAllBytes(path).AsSpan(0, 4).ToArray();
        byte[] magic = Path.GetExtension(name).ToLowerInvariant() switch
        {
            ".png" => [137, 80, 78, 71],
            ".ico" => [0, 0, 1, 0],
            _ => "icns"u8.ToArray(),
        };
        Assert.Equal(magic, head);
    }

    [Fact]
    public void Write_icon_into_a_folder_that_cannot_be_made_says_so_and_fails()
    {
        // A plain file stands where the folder would have to be, so making the folder fails
        // whatever rights the test runs with.
        var file = Path.Combine(folder, "plain");
        File.WriteAllText(file, "");
        using var error = new StringWriter();

        Assert.Equal(1, IconFile.Write(Path.Combine(file, "icon.png"), error));
        Assert.StartsWith("farshot: --write-icon ", error.ToString(), StringComparison.Ordinal);
    }
}
