/*
 * Runs FontCheck.Problem on whole, cut, altered and wrong files; it returns null for a usable font
 * and a description of the trouble otherwise. The damaged fonts are made in memory from the
 * installed DejaVu Sans and passed as bytes, while the files that are no fonts are made in a
 * temporary folder and passed by path.
 */
using System.Buffers.Binary;
using Farshot.Rendering;

namespace Farshot.Tests.Rendering;

/// <summary>A font file only reaches the rasteriser (which trusts every offset in it) when all of it is there.</summary>
public sealed class FontCheckTests : IDisposable
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private readonly string dir = Directory.CreateTempSubdirectory("farshot-font-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static byte[] Font()
    {
        // Fails with the package's name instead of a bare file error when the font is not
        // installed. The bold font is optional and only checked when present.
        Assert.True(File.Exists(DejaVu), $"{DejaVu} is needed for this test (fonts-dejavu-core)");
        return File.ReadAllBytes(DejaVu);
    }

    [Fact]
    public void A_whole_font_passes()
    {
        Assert.Null(FontCheck.Problem(DejaVu));
        if (File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"))
            Assert.Null(FontCheck.Problem("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"));
    }

    [Theory]
    [InlineData(0.9, "cut short")]
    [InlineData(0.5, "cut short")]
    [InlineData(0.01, "cut short")]
    [InlineData(0.0001, "cut short")]
    public void A_truncated_font_is_refused(double keep, string expected)
    {
        var font = Font();
        // Keeps at least 12 bytes, the length of a font's header before its table records, so even
        // the smallest share leaves a header that promises tables which are not there.
        var cut = font.AsSpan(0, Math.Max(12, (int)(font.Length * keep)));
        Assert.Contains(expected, FontCheck.Problem(cut), StringComparison.Ordinal);
    }

    [Fact]
    public void A_glyph_that_points_past_its_table_is_refused()
    {
        var font = Font();
        // Find "loca" and "head" in the table directory, then point the last glyph far past the glyph table.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int loca = 0, head = 0;
        for (var i = 0; i < tables; i++)
        {
            // The table records follow the 12-byte header, 16 bytes each, with the tag in the
            // first four bytes and the table's offset in the file at byte 8.
            var record = font.AsSpan(12 + 16 * i);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            if (tag == "loca") loca = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            if (tag == "head") head = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        // The 16-bit number at byte 50 of "head" tells how "loca" stores its offsets: 0 for 16-bit
        // entries, otherwise 32-bit ones.
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(head + 50)) != 0;
        // Writes the second entry of "loca", 4 or 2 bytes in, which ends the first glyph and
        // starts the next. The highest value the entry can hold lies past the glyph table.
        if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + 4), uint.MaxValue);
        else BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + 2), ushort.MaxValue);

        Assert.Contains("glyph", FontCheck.Problem(font), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("missing")]
    [InlineData("FIFO")]
    [InlineData("folder")]
    [DeviceRow("device")]
    public void Anything_but_a_font_file_is_refused_without_blocking(string kind)
    {
        var path = Path.Combine(dir, "font.ttf");
        // "missing" has no case on purpose: nothing is made, so the path leads nowhere.
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "text": File.WriteAllText(path, "this is not a font, only some words in a file"); break;
            case "FIFO": SpecialFiles.Fifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "device": SpecialFiles.Device(path, "zero"); break;
        }
        // Opening a FIFO that has no writer waits by default, so a check that simply opened the
        // path would hang here instead of failing.
        Assert.NotNull(FontCheck.Problem(path));
    }
}
