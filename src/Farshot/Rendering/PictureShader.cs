using Raylib_cs;

namespace Farshot.Rendering;

/// <summary>
/// Lays a kept picture (the world drawn smaller or held, a flat layer) over the window as it is: the texel and
/// nothing else. The window library's own shader also multiplies by a tint and a vertex colour, which a software
/// rasteriser pays for at every pixel of the window; the pictures are always drawn untinted.
/// </summary>
internal sealed class PictureShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    public PictureShader()
    {
        // The window library's own vertex stage: the pictures are quads of its batch.
        Shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The picture shader did not compile (GLSL 330 needed).");
    }

    public Shader Shader { get; }

    /// <summary>
    /// The filter a picture of <paramref name="pictureWidth"/> × <paramref name="pictureHeight"/> is drawn with over
    /// <paramref name="width"/> × <paramref name="height"/>: whole multiples (1:1, or the half-size view doubled) take
    /// the nearest texel, which is exact at 1:1, sharp when doubled and about half the cost of blending four;
    /// any other ratio is filtered, since nearest texels at an uneven ratio leave rows and columns of doubled pixels.
    /// </summary>
    public static TextureFilter FilterFor(int pictureWidth, int pictureHeight, int width, int height) =>
        pictureWidth > 0 && pictureHeight > 0 && width % pictureWidth == 0 && height % pictureHeight == 0
            && width / pictureWidth == height / pictureHeight
            ? TextureFilter.Point : TextureFilter.Bilinear;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
