using Farshot.Game;
using Farshot.Platform.Assets;

namespace Farshot;

/// <summary>
/// The game's icon as a file, for the release builds: the desktop entry's PNG, the Windows executable's .ico
/// and the macOS application's .icns, all drawn by the game's own art at build time.
/// </summary>
public static class IconFile
{
    public enum Format { Png, Ico, Icns }

    public const int PngSize = 256;

    /// <summary>The format a file name asks for by its extension, or null for one we do not write.</summary>
    public static Format? FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => Format.Png,
        ".ico" => Format.Ico,
        ".icns" => Format.Icns,
        _ => null,
    };

    public static byte[] Encode(Format format) => format switch
    {
        Format.Png => ImageFiles.Png(GameIcon.Make(PngSize)),
        Format.Ico => ImageFiles.Ico(GameIcon.Sizes(GameIcon.WindowsSizes)),
        _ => ImageFiles.Icns(GameIcon.Sizes(GameIcon.MacSizes)),
    };

    /// <summary>Writes the icon; 0 when written, 1 (with the reason on <paramref name="error"/>) when not.</summary>
    public static int Write(string path, TextWriter error)
    {
        var format = FormatOf(path) ?? throw new ArgumentException($"No icon format for {path}.", nameof(path));
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, Encode(format));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"farshot: --write-icon {path} cannot be written ({e.Message.TrimEnd('.')}).");
            return 1;
        }
    }
}
