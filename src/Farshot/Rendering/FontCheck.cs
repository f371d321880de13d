using System.Buffers.Binary;
using Farshot.Platform;

namespace Farshot.Rendering;

/// <summary>
/// Looks a TrueType file over before Raylib gets it: the font rasteriser trusts every offset in the file and
/// crashes the process on a truncated or damaged one, so the table directory, the tables the rasteriser reads
/// and the glyph offsets must all lie inside the file. A missing file, a FIFO or a device fails here too.
/// </summary>
internal static class FontCheck
{
    /// <summary>Larger than any font this game would use.</summary>
    public const int MaxBytes = 32 << 20;

    /// <summary>Null when the font can be handed to Raylib, else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        var read = StoreFile.Read(path, MaxBytes);
        if (!read.Ok) return read.Fault == ReadFault.TooLarge ? $"is larger than {MaxBytes >> 20} MB" : read.Reason;
        return Problem(read.Bytes!);
    }

    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x74727565)) return "is not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + 16 * tables > font.Length) return "is cut short (its table directory is incomplete)";

        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)font.Length) return $"is cut short (table \"{tag}\" runs past its end)";
            found[tag] = ((int)offset, (int)length);
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
            if (!found.ContainsKey(required)) return $"is missing its \"{required}\" table";

        var head = found["head"];
        var maxp = found["maxp"];
        var loca = found["loca"];
        var glyf = found["glyf"];
        if (head.Length < 54 || maxp.Length < 6) return "has a damaged header";
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font[(head.Offset + 50)..]) != 0;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(font[(maxp.Offset + 4)..]);
        var entry = longOffsets ? 4 : 2;
        if ((long)(glyphs + 1) * entry > loca.Length) return "has a damaged glyph index";
        for (var g = 0; g <= glyphs; g++)
        {
            var at = loca.Offset + g * entry;
            long glyphOffset = longOffsets
                ? BinaryPrimitives.ReadUInt32BigEndian(font[at..])
                : BinaryPrimitives.ReadUInt16BigEndian(font[at..]) * 2L;
            if (glyphOffset > glyf.Length) return "is cut short (a glyph lies past its end)";
        }
        return null;
    }
}
