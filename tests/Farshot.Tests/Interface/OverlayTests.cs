/*
 * Checks the overlay, where components draw in OnOverlay and each call is recorded as a command.
 * The small components here draw known content, a test steps the host once per frame, and the
 * commands of that frame are then compared by type, order and value. Skin and Color are state
 * shared by all components within a pass, so the order in which objects are created matters to
 * what later ones draw.
 */
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Interface;

public class OverlayTests
{
    /// <summary>
    /// Draws a crosshair unless zoomed or without a texture, then a score label, so the number of
    /// commands shows which branch ran.
    /// </summary>
    private sealed class Hud : Component
    {
        public Texture? Crosshair;
        public bool Zoomed;
        public int Score;

        protected internal override void OnOverlay()
        {
            var o = Engine.Overlay;
            if (!Zoomed && Crosshair is not null)
            {
                o.Color = new Color(1f, 1f, 1f, 0.8f);
                o.DrawTexture(new PixelRect(o.ScreenWidth / 2f - 16, o.ScreenHeight / 2f - 16, 32, 32), Crosshair);
                // The colour would otherwise stay in force and tint the score label below.
                o.Color = Color.White;
            }
            // The with expression makes a changed copy, so the skin's own label style stays as it
            // was for other components.
            o.Label(new PixelRect(20, 20, 300, 40), "SCORE " + Score, o.Skin.Label with { FontSize = 35, Color = Color.Black });
        }
    }

    /// <summary>
    /// Sets neither skin nor colour, so its output reveals what an earlier component left behind in
    /// the same pass.
    /// </summary>
    private sealed class Later : Component
    {
        protected internal override void OnOverlay()
        {
            Engine.Overlay.Label(new PixelRect(0, 0, 100, 20), "after");
            Engine.Overlay.TextArea(new PixelRect(20, 20, 300, 170), "How to play");
        }
    }

    [Fact]
    public void Each_frame_records_exactly_what_the_overlay_pass_drew_in_order()
    {
        var host = new HeadlessHost();
        var crosshair = new Texture("crosshair", new ImageData(32, 32));
        var hud = host.Engine.CreateObject("hud").AddComponent<Hud>(h => h.Crosshair = crosshair);
        host.Step();
        var commands = host.Engine.Overlay.Commands;
        Assert.Equal(2, commands.Count);
        // The default screen is 1280 by 720 here: 640 - 16 = 624 and 360 - 16 = 344 centre the 32
        // pixel square.
        Assert.Equal(new OverlayTexture(new PixelRect(624, 344, 32, 32), crosshair, new Color(1f, 1f, 1f, 0.8f)), commands[0]);
        var label = Assert.IsType<OverlayLabel>(commands[1]);
        Assert.Equal("SCORE 0", label.Text);
        Assert.Equal(35f, label.Style.FontSize);

        hud.Zoomed = true;
        hud.Score = 1060;
        host.Step();
        // The second frame holds its own commands only; nothing from the first is carried over.
        Assert.Equal(["SCORE 1060"], host.Engine.Overlay.CommandsOf<OverlayLabel>().Select(l => l.Text));
        Assert.Empty(host.Engine.Overlay.CommandsOf<OverlayTexture>());
    }

    private sealed class Styled : Component
    {
        public OverlayStyles? Skin;
        public Color? Tint;

        protected internal override void OnOverlay()
        {
            // A null field leaves the overlay untouched, which lets the test see the state that a
            // new pass starts with.
            if (Skin is not null) Engine.Overlay.Skin = Skin;
            if (Tint is { } t) Engine.Overlay.Color = t;
            Engine.Overlay.Label(new PixelRect(0, 0, 100, 20), "first");
        }
    }

    [Fact]
    public void A_skin_and_a_tint_last_for_the_rest_of_the_pass_and_reset_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var skin = new OverlayStyles { Label = new TextStyle { FontSize = 24, Align = TextAlign.MiddleCenter } };
        var half = new Color(1f, 1f, 1f, 0.5f);
        var styled = host.Engine.CreateObject("score").AddComponent<Styled>(s => { s.Skin = skin; s.Tint = half; });
        // Created after the styled object so that it draws second and inherits the skin and tint.
        host.Engine.CreateObject("help").AddComponent<Later>();
        host.Step();
        var labels = host.Engine.Overlay.CommandsOf<OverlayLabel>().ToList();
        Assert.Equal(["first", "after", "How to play"], labels.Select(l => l.Text));
        Assert.All(labels.Take(2), l => Assert.Equal((24f, TextAlign.MiddleCenter, 0.5f), (l.Style.FontSize, l.Style.Align, l.Style.Color.A)));

        // A text area is a panel with its text wrapped inside the padding.
        var panel = Assert.Single(host.Engine.Overlay.CommandsOf<OverlayRect>());
        Assert.Equal(new PixelRect(20, 20, 300, 170), panel.Rect);
        // The tint multiplies the skin's background colour instead of replacing it.
        Assert.Equal(skin.TextAreaBackground * half, panel.Color);
        Assert.True(labels[2].Style.WordWrap);
        // The padding is 4 pixels on each side: 300 - 8 = 292 wide and 170 - 8 = 162 high.
        Assert.Equal(new PixelRect(24, 24, 292, 162), labels[2].Rect);

        styled.Skin = null;
        styled.Tint = null;
        host.Step();
        Assert.Same(host.Engine.Overlay.DefaultSkin, host.Engine.Overlay.Skin);
        var first = host.Engine.Overlay.CommandsOf<OverlayLabel>().First();
        Assert.Equal(host.Engine.Overlay.DefaultSkin.Label, first.Style);
    }

    [Fact]
    public void Text_is_measured_by_an_average_glyph_until_the_renderer_measures_it()
    {
        var overlay = new HeadlessHost().Engine.Overlay;
        var style = new TextStyle { FontSize = 20 };
        // Width comes from the longest line, 10 glyphs * 20 * 0.55 = 110, and height from the line
        // count, 2 * 20 * 1.2 = 48.
        Assert.Equal(new System.Numerics.Vector2(10 * 20 * 0.55f, 2 * 20 * 1.2f), overlay.CalcSize("0123456789\nBEST", style));
        // A measurer that returns the character count and font size cannot be mistaken for the
        // estimate.
        overlay.TextMeasurer = (text, s) => new System.Numerics.Vector2(text.Length, s.FontSize);
        Assert.Equal(new System.Numerics.Vector2(4, 20), overlay.CalcSize("BEST", style));
    }
}
