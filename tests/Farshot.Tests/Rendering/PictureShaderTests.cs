using Farshot.Rendering;
using Raylib_cs;

namespace Farshot.Tests.Rendering;

/// <summary>A kept picture takes the nearest texel only where that leaves every window pixel one whole texel.</summary>
public sealed class PictureShaderTests
{
    [Theory]
    [InlineData(1280, 720, 1280, 720, true)]    // held, 1:1
    [InlineData(640, 360, 1280, 720, true)]     // half size, doubled
    [InlineData(960, 540, 1920, 1080, true)]
    [InlineData(960, 540, 1280, 720, false)]    // three quarters
    [InlineData(641, 360, 1280, 720, false)]    // an odd window's rounding
    [InlineData(640, 240, 1280, 720, false)]    // whole in each axis, but not the same in both
    [InlineData(1280, 720, 640, 360, false)]    // drawn smaller
    [InlineData(0, 0, 1280, 720, false)]
    public void Nearest_texels_only_at_one_whole_multiple(int pictureWidth, int pictureHeight, int width, int height, bool nearest) =>
        Assert.Equal(nearest ? TextureFilter.Point : TextureFilter.Bilinear, PictureShader.FilterFor(pictureWidth, pictureHeight, width, height));
}
