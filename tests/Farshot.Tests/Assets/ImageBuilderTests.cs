/*
 * Checks the images that ImageBuilder and ReticleArt draw in code by sampling single pixels whose
 * place in the shape is known. Each test draws its own image, so nothing is shared between them
 * and they can run in any order. Coordinates are (column, row) with row zero at the top, which the
 * gradient test pins down and the offsets elsewhere rely on. Exact comparisons are kept for pixels
 * well inside or outside a shape; rims and the noise get ranges.
 */
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Assets;

public class ImageBuilderTests
{
    [Fact]
    public void Disc_is_opaque_in_the_middle_clear_outside_and_soft_at_the_rim()
    {
        var disc = ImageBuilder.Disc(64, Color.Red);

        Assert.Equal(Color.Red, disc.GetPixel(32, 32));
        Assert.Equal(0f, disc.GetAlpha(0, 0));
        Assert.Equal(0f, disc.GetAlpha(63, 63));
        // Pixel (31, 0) has its centre at (31.5, 0.5), about 31.5 from the middle of the 64-pixel
        // square, so the rim of a disc that fills the square crosses it and its alpha must be
        // partial.
        Assert.InRange(disc.GetAlpha(31, 0), 0.2f, 0.8f);
    }

    [Fact]
    public void Ring_is_hollow()
    {
        var ring = ImageBuilder.Ring(64, 6f, Color.White);

        Assert.Equal(0f, ring.GetAlpha(32, 32));
        // The 6-pixel band runs inwards from the top edge: row 3 lies inside it, row 12 already in
        // the hole.
        Assert.Equal(1f, ring.GetAlpha(32, 3));
        Assert.Equal(0f, ring.GetAlpha(32, 12));
    }

    [Fact]
    public void Scope_is_black_around_a_clear_view_with_a_reticle_through_the_centre()
    {
        const int size = 512;
        var scope = ReticleArt.Scope(size);

        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(Color.Black, scope.GetPixel(x, y));
        // The view itself, off the reticle lines.
        foreach (var (x, y) in new[] { (300, 300), (200, 180), (256 + 60, 256 - 110), (100, 300) })
            Assert.Equal(0f, scope.GetAlpha(x, y));
        // The centre and one point 80 pixels out on each axis: to the right, and above, since
        // smaller rows are higher.
        Assert.Equal(1f, scope.GetAlpha(256, 256));
        Assert.Equal(1f, scope.GetAlpha(256 + 80, 256));
        Assert.Equal(1f, scope.GetAlpha(256, 256 - 80));
    }

    [Fact]
    public void Crosshair_leaves_the_centre_and_background_clear()
    {
        var cross = ReticleArt.Crosshair(64, Color.White, thickness: 2f, gap: 8f);

        Assert.Equal(0f, cross.GetAlpha(32, 32));
        Assert.Equal(0f, cross.GetAlpha(4, 4));
        // Both points lie on an arm beyond the gap of 8: column 50 is 18 right of the centre, row
        // 10 is 22 above it.
        Assert.Equal(1f, cross.GetAlpha(50, 32));
        Assert.Equal(1f, cross.GetAlpha(32, 10));
    }

    [Fact]
    public void Rounded_rect_has_clear_corners_a_border_and_a_fill()
    {
        var fill = new Color(0, 0, 0, 0.6f);
        var panel = ImageBuilder.RoundedRect(100, 60, 16f, fill, Color.White, 3f);

        Assert.Equal(0f, panel.GetAlpha(0, 0));
        Assert.Equal(Color.White, panel.GetPixel(50, 1));
        // The tolerance is wider than one step of an 8-bit alpha (1/255, about 0.004), so rounding
        // does not fail the test.
        Assert.Equal(fill.A, panel.GetPixel(50, 30).A, 0.01f);
    }

    [Fact]
    public void Row_zero_is_the_top_of_a_vertical_gradient()
    {
        var sky = ImageBuilder.VerticalGradient(4, 16, Color.Blue, Color.White);

        // Both end rows must have the exact end colours, so the blend has to reach 1 at row 15,
        // not at row 16.
        Assert.Equal(Color.Blue, sky.GetPixel(2, 0));
        Assert.Equal(Color.White, sky.GetPixel(2, 15));
    }

    [Fact]
    public void Stripes_alternate_the_requested_number_of_times()
    {
        var rind = ImageBuilder.Stripes(120, 8, Color.Green, Color.White, count: 6);
        int changes = 0;
        for (int x = 1; x < rind.Width; x++)
        {
            if ((rind.GetPixel(x, 4).R > 0.5f) != (rind.GetPixel(x - 1, 4).R > 0.5f))
                changes++;
        }
        // A count of 6 means six pairs: 12 bands of 10 pixels have 11 borders between them. The
        // loop starts at column 1, so the wrap from the last band to the first is not counted.
        Assert.Equal(11, changes);
    }

    [Fact]
    public void Noise_is_fixed_by_its_seed_and_tiles()
    {
        var a = ImageBuilder.Noise(64, 64, Color.Black, Color.White, seed: 11);
        var again = ImageBuilder.Noise(64, 64, Color.Black, Color.White, seed: 11);
        var other = ImageBuilder.Noise(64, 64, Color.Black, Color.White, seed: 12);

        Assert.Equal(a.Rgba, again.Rgba);
        Assert.NotEqual(a.Rgba, other.Rgba);
        // Tiling puts column 63 beside column 0, so the two may differ only as neighbours do. This
        // checks the left-right seam.
        for (int y = 0; y < 64; y++)
            Assert.InRange(a.GetPixel(63, y).R - a.GetPixel(0, y).R, -0.1f, 0.1f);
    }

    /// <summary>
    /// These names select the arms of the switch below. A new icon needs its own arm as well,
    /// because an unmatched name draws the zoom icon.
    /// </summary>
    public static TheoryData<string> Icons => ["pause", "play", "replay", "menu", "lock", "star", "fire", "zoom"];

    [Theory]
    [MemberData(nameof(Icons))]
    public void Icons_are_anti_aliased_shapes_on_clear_squares(string icon)
    {
        const int size = 64;
        var image = icon switch
        {
            "pause" => ImageBuilder.IconPause(size, Color.White),
            "play" => ImageBuilder.IconPlay(size, Color.White),
            "replay" => ImageBuilder.IconReplay(size, Color.White),
            "menu" => ImageBuilder.IconMenu(size, Color.White),
            "lock" => ImageBuilder.IconLock(size, Color.White),
            "star" => ImageBuilder.IconStar(size, Color.White),
            "fire" => ImageBuilder.IconFire(size, Color.White),
            _ => ImageBuilder.IconZoom(size, Color.White),
        };
        int opaque = 0, partial = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float a = image.GetAlpha(x, y);
                if (a >= 1f)
                    opaque++;
                else if (a > 0f)
                    partial++;
            }
        }
        Assert.Equal(0f, image.GetAlpha(0, 0));
        Assert.Equal(0f, image.GetAlpha(size - 1, size - 1));
        // For 64 x 64 = 4096 pixels the bounds are 204 and 2457: enough ink to be seen, but not a
        // filled square.
        Assert.InRange(opaque, size * size / 20, size * size * 6 / 10);
        Assert.True(partial > 0);
    }
}
