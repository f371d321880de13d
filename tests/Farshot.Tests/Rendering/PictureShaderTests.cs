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

/// <summary>A kept layer's run of tiles is left out only where an opaque part drawn later hides all of it.</summary>
public sealed class FlatLayerHiddenTests
{
    private static readonly Rectangle[] Bands = [new(0, 0, 352, 720), new(928, 0, 352, 720), new(352, 0, 576, 72)];

    [Theory]
    [InlineData(0, 96, 256, 80, true)]      // the counters, under the left band
    [InlineData(336, 0, 16, 720, true)]     // flush with the band's right edge
    [InlineData(336, 0, 32, 64, false)]     // across two bands that meet: hidden, but under neither alone, so drawn
    [InlineData(480, 0, 304, 96, false)]    // the timer, reaching below the top band
    [InlineData(344, 100, 16, 16, false)]   // half out of the left band
    [InlineData(640, 360, 16, 16, false)]   // in the scope
    public void Tiles_are_hidden_only_when_wholly_under_one_opaque_rectangle(float x, float y, float w, float h, bool hidden) =>
        Assert.Equal(hidden, FlatLayer.Inside(new Rectangle(x, y, w, h), Bands));
}
