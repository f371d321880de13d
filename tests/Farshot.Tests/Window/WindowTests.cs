namespace Farshot.Tests.Window;

/// <summary>
/// Starts the real program in a window, lets it draw, and reads its screenshot: the picture is there, the world
/// is the right way round, and the interface keeps its design area centred in any window shape.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    private Png Shoot(params string[] args)
    {
        DisplayFactAttribute.RequireDisplay();
        var shot = run.PathIn("shot.png");
        var result = run.Run([.. args, "--screenshot", shot]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        var log = run.PathIn("farshot.log");
        Assert.True(File.Exists(shot), $"no screenshot was written\n{result.Error}\n{(File.Exists(log) ? File.ReadAllText(log) : "(no log)")}");
        return Png.Read(shot);
    }

    /// <summary>
    /// The subtraction is done in int, so it cannot wrap. Near(250, 232, 16) is false because the
    /// distance is 18.
    /// </summary>
    private static bool Near(byte value, int target, int tolerance = 40) => Math.Abs(value - target) <= tolerance;

    [DisplayFact]
    public void Frame_stats_print_one_summary_line_after_the_warm_up_with_the_last_frames_counts()
    {
        DisplayFactAttribute.RequireDisplay();
        // The summary must count 15 of these 75 frames, so the first 60 are left out as warm-up;
        // changing either number means changing the pattern below.
        var result = run.Run(["--scene", "Shell", "--frames", "75", "--frame-stats"]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        var line = Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var match = System.Text.RegularExpressions.Regex.Match(line,
            @"^frames 15 median (\d+\.\d\d) ms p95 (\d+\.\d\d) ms p99 (\d+\.\d\d) ms, last frame (\d+) draw calls (\d+) triangles$");
        Assert.True(match.Success, line);
        var (median, p95, p99) = (double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
            double.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture),
            double.Parse(match.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture));
        // Percentiles of one sample cannot decrease, so this catches swapped or wrongly sorted
        // figures.
        Assert.True(median > 0 && median <= p95 && p95 <= p99, line);
        // The shell's field, crate, melon, bottle and cone: many draw calls and thousands of triangles.
        Assert.True(int.Parse(match.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture) >= 5, line);
        Assert.True(int.Parse(match.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture) > 1000, line);
        Assert.Contains("frame-stats: update", result.Error, StringComparison.Ordinal);

        // The start-up marks, every one of them, in the order they are passed and never going back in time.
        var start = System.Text.RegularExpressions.Regex.Match(result.Error, @"first frame (\d+\.\d\d) s after launch \(([^)]*)\)");
        Assert.True(start.Success, result.Error);
        // Each mark reads like "main 0.12 s". The backward search starts at the last digit,
        // skipping the space before the unit, and stops at the space before the number, so names
        // of two words such as "loading shown" stay whole.
        var marks = start.Groups[2].Value.Split(", ").Select(m => m[..m.LastIndexOf(' ', m.Length - 3)]).ToList();
        Assert.Equal(["main", "display", "engine", "window", "devices", "loading shown", "scene built", "first frame"], marks);
        var times = System.Text.RegularExpressions.Regex.Matches(start.Groups[2].Value, @"(\d+\.\d\d) s")
            .Select(m => double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Pairs each time with its successor; equal neighbours pass, since two marks can round to
        // the same hundredth.
        Assert.True(times.Zip(times.Skip(1)).All(p => p.First <= p.Second), start.Value);
        // The second word from the end is the last mark's number, which must match the headline
        // time exactly as text.
        Assert.Equal(start.Groups[1].Value, start.Groups[2].Value.Split(' ')[^2]);
    }

    [DisplayFact]
    public void The_shell_scene_draws_sky_ground_interface_and_overlay()
    {
        var png = Shoot("--scene", "Shell", "--frames", "60");
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Not blank: a lit, fogged world has many shades.
        var shades = new HashSet<int>();
        // Every fourth pixel in both directions is enough: 320 × 180 = 57,600 samples at 1280×720.
        for (var y = 0; y < png.Height; y += 4)
            for (var x = 0; x < png.Width; x += 4)
            {
                var (r, g, b, _) = png[x, y];
                // Keeping five bits a channel merges nearly equal colours, so slight noise does
                // not pass as variety. (200, 100, 50) becomes 25, 12, 6 and packs to 25990.
                shades.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        Assert.True(shades.Count > 100, $"only {shades.Count} shades: the picture is (nearly) flat");

        var (skyR, _, skyB, _) = png[640, 20];
        Assert.True(skyB > skyR + 40, $"the top of the picture is not sky blue: {png[640, 20]}");
        var (groundR, groundG, groundB, _) = png[200, 450];
        Assert.True(groundG > groundR && groundG > groundB, $"the middle left of the picture is not grass: {png[200, 450]}");

        // The interface button, orange, in the lower right; the overlay's frame rate, white text, top left.
        var orange = (Func<(byte R, byte G, byte B, byte A), bool>)(p => Near(p.R, 232, 16) && Near(p.G, 163, 16) && Near(p.B, 60, 24));
        var button = png.Find(orange, (png.Width / 2, png.Height / 2, png.Width, png.Height));
        Assert.True(button is { Count: > 5000 }, $"no button in the lower right: {button}");
        // The box could be narrow even with enough matching pixels, so its width is checked
        // separately.
        Assert.True(button.Value.Right - button.Value.Left > 150, $"the button is too narrow: {button}");
        var text = png.Find(p => p.R > 230 && p.G > 230 && p.B > 230, (0, 0, 240, 48));
        Assert.True(text is { Count: > 20 }, $"no overlay text at the top left: {text}");
    }

    [DisplayFact]
    public void Without_a_scene_the_program_opens_on_the_main_menu_with_the_privacy_panel_on_a_fresh_store()
    {
        var png = Shoot("--frames", "90");
        // The privacy panel's Accept button (accent orange) in the lower middle, over the dimmed panorama.
        var accent = (Func<(byte R, byte G, byte B, byte A), bool>)(p => Near(p.R, 242, 20) && Near(p.G, 154, 24) && Near(p.B, 46, 30));
        var accept = png.Find(accent, (640, 480, 1000, 600));
        Assert.True(accept is { Count: > 3000 }, $"no Accept button in the lower middle: {accept}");
        var shades = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 4)
            for (var x = 0; x < png.Width; x += 4)
            {
                var (r, g, b, _) = png[x, y];
                shades.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        Assert.True(shades.Count > 60, $"only {shades.Count} shades: the menu's picture is (nearly) flat");
        // Consent is stored as the panel shows; acceptance is not.
        var stored = File.ReadAllText(run.PrefsPath);
        Assert.Contains("\"ConsentSet\":1", stored);
        Assert.DoesNotContain("\"Policy\"", stored);
    }

    [DisplayFact]
    public void A_camera_looking_along_z_sees_x_on_the_right_and_y_up_and_hides_back_faces()
    {
        var png = Shoot("--scene", "Test_Orientation", "--frames", "10");
        var midX = png.Width / 2;
        var midY = png.Height / 2;

        var red = png.Find(p => p.R > 200 && p.G < 60 && p.B < 60);
        Assert.NotNull(red);
        // Testing the left edge puts the whole cube in the right half; a mirrored view would fail
        // here.
        Assert.True(red.Value.Left > midX, $"the cube at +x is not in the right half: {red}");

        var green = png.Find(p => p.G > 200 && p.R < 60 && p.B < 60);
        Assert.NotNull(green);
        // Bottom is the lowest matching row, so the entire cube must lie above the middle.
        Assert.True(green.Value.Bottom < midY, $"the cube at +y is not in the upper half: {green}");
        Assert.True(green.Value.Left < midX && green.Value.Right > midX, $"the cube at +y is not centred: {green}");

        var yellow = png.Find(p => p.R > 200 && p.G > 200 && p.B < 60);
        Assert.NotNull(yellow);
        Assert.True(yellow.Value.Right < midX && yellow.Value.Top > midY, $"the square facing the camera is not lower left: {yellow}");

        // Find returns null only when nothing matches, so a single strongly blue pixel here, or a
        // magenta one below, fails the test.
        Assert.Null(png.Find(p => p.B > 200 && p.R < 60 && p.G < 60));
        Assert.Null(png.Find(p => p.R > 200 && p.B > 200 && p.G < 60));
    }

    [DisplayFact]
    public void A_depth_only_camera_draws_its_layer_over_the_world_and_effects_show()
    {
        var png = Shoot("--scene", "Test_Layers", "--frames", "20");
        var (w, h) = (png.Width, png.Height);

        // The weapon camera's cube stands behind the wall in the world, yet covers the wall's middle.
        var (r, g, b, _) = png[w / 2, h / 2];
        // One pixel at the exact centre decides the drawing order: the wall's white would show
        // here if depth from the world camera still counted.
        Assert.True(r > 200 && g < 60 && b < 60, $"the middle is not the weapon layer's red: {png[w / 2, h / 2]}");
        var wall = png.Find(p => p.R > 230 && p.G > 230 && p.B > 230);
        Assert.True(wall is { Count: > 10000 }, $"the world camera's wall is missing: {wall}");

        var line = png.Find(p => p.R > 200 && p.G > 200 && p.B < 60);
        Assert.NotNull(line);
        // The length is measured as horizontal extent, which must exceed a third of the picture;
        // Top keeps the whole line in the lower half.
        Assert.True(line.Value.Top > h / 2 && line.Value.Right - line.Value.Left > w / 3, $"the debug line is not across the lower half: {line}");

        var burst = png.Find(p => p.R > 200 && p.B > 200 && p.G < 60);
        Assert.NotNull(burst);
        Assert.True(burst.Value.Left > w / 2 && burst.Value.Bottom < h / 2, $"the particles are not in the upper right: {burst}");
    }

    [DisplayTheory]
    [InlineData(700, 700)]
    [InlineData(1200, 400)]
    public void The_interface_design_area_is_fitted_and_centred_in_any_window(int width, int height)
    {
        var png = Shoot("--scene", "Test_Interface", "--width", $"{width}", "--height", $"{height}", "--frames", "10");
        Assert.Equal((width, height), (png.Width, png.Height));

        // The tighter side sets the scale. At 700×700 the width wins with 123.02, giving an area
        // of 700 × 393.7; at 1200×400 the height wins with 125, giving 711.25 × 400.
        var scale = Math.Min(width / 5.69f, height / 3.2f);
        var expectedWidth = 5.69f * scale;
        var expectedHeight = 3.2f * scale;
        var area = png.Find(p => p.R < 40 && p.G > 215 && p.B > 215);
        Assert.NotNull(area);
        var (left, top, right, bottom, _) = area.Value;
        // The box edges are inclusive, hence the + 1; three pixels of slack cover rounding and
        // blended edges.
        Assert.InRange(right - left + 1, expectedWidth - 3, expectedWidth + 3);
        Assert.InRange(bottom - top + 1, expectedHeight - 3, expectedHeight + 3);
        // Compares the left margin with the right one. At 1200 wide, columns 244 to 954 leave 244
        // and 245, a difference of -1.
        Assert.InRange(left - (width - 1 - right), -2, 2);
        Assert.InRange(top - (height - 1 - bottom), -2, 2);

        // The red corner sits in the design area's top-left corner: the area is upright, not mirrored.
        var corner = png.Find(p => p.R > 200 && p.G < 60 && p.B < 60);
        Assert.NotNull(corner);
        // The corner is compared with the measured area, not the window, so the check holds
        // whichever sides have empty margins.
        Assert.InRange(corner.Value.Left - left, -2, 2);
        Assert.InRange(corner.Value.Top - top, -2, 2);
    }

    [DisplayFact]
    public void A_held_picture_is_shown_again_without_drawing_the_world_yet_follows_a_moved_object_and_a_changed_interface()
    {
        DisplayFactAttribute.RequireDisplay();
        var shot = run.PathIn("held.png");
        var result = run.Run(["--scene", "Test_Held", "--frames", "80", "--frame-stats", "--screenshot", shot]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        // The last frames showed the kept picture: no draw call for the world.
        Assert.Contains("last frame 0 draw calls 0 triangles", result.Output, StringComparison.Ordinal);
        var png = Png.Read(shot);

        // The cube moved to the right half at frame 30, after the picture was first kept.
        var red = png.Find(p => p.R > 200 && p.G < 60 && p.B < 60);
        Assert.NotNull(red);
        Assert.True(red.Value.Left > png.Width / 2, $"the cube is not (only) in the right half: {red}");
        // The interface square turned green at frame 40, over the kept picture.
        var green = png.Find(p => p.G > 200 && p.R < 60 && p.B < 60);
        Assert.NotNull(green);
        Assert.True(green.Value.Right < png.Width / 4 && green.Value.Bottom < png.Height / 4, $"the square is not top left: {green}");
    }

    [DisplayFact]
    public void Flat_layers_kept_in_their_pictures_show_each_change_and_blend_over_the_world_as_drawn_straight()
    {
        DisplayFactAttribute.RequireDisplay();
        var shot = run.PathIn("kept.png");
        var result = run.Run(["--scene", "Test_Kept", "--frames", "80", "--frame-stats", "--screenshot", shot]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        // Frames 61-80 are measured: the layers were painted again for their two changes, not every frame.
        var painted = System.Text.RegularExpressions.Regex.Match(result.Output + result.Error, @"flat layers painted again in (\d+) of 20 frames");
        Assert.True(painted.Success, result.Output + result.Error);
        Assert.InRange(int.Parse(painted.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 4);
        var png = Png.Read(shot);

        // The interface square turned green at frame 62, the overlay rectangle yellow at frame 70.
        var green = png.Find(p => p.G > 200 && p.R < 60 && p.B < 60);
        Assert.NotNull(green);
        Assert.True(green.Value.Right < png.Width / 4 && green.Value.Bottom < png.Height / 4, $"the square is not top left: {green}");
        // Mended where it changed: none of the red square is left (the red cube is in the middle).
        Assert.Null(png.Find(p => p.R > 200 && p.G < 60 && p.B < 60, (0, 0, png.Width / 4, png.Height / 4)));
        Assert.Null(png.Find(p => p.B > 200 && p.R < 60 && p.G < 60));
        var yellow = png.Find(p => p.R > 200 && p.G > 200 && p.B < 60);
        Assert.NotNull(yellow);
        Assert.True(yellow.Value.Left > png.Width * 3 / 4 && yellow.Value.Bottom < png.Height / 4, $"the rectangle is not top right: {yellow}");

        // Half-transparent white over navy (0, 0, 128) is (128, 128, 192) whether drawn straight or laid over from a picture.
        var veil = png.Find(p => Math.Abs(p.R - 128) <= 3 && Math.Abs(p.G - 128) <= 3 && Math.Abs(p.B - 192) <= 3);
        Assert.NotNull(veil);
        Assert.True(veil.Value.Right < png.Width / 4 && veil.Value.Top > png.Height * 3 / 4, $"the veil is not bottom left: {veil}");
        Assert.InRange(veil.Value.Right - veil.Value.Left, 40, 400);
    }
}
