/*
 * Paints interface textures pixel by pixel and hands out shared instances through static members.
 * Panels, buttons and discs sit behind lazy fields, so each is painted when its property is first
 * read; icons go through Icon, which looks a name up in a locked dictionary and paints on a miss.
 * The icons made here pass a distance function to Draw, which evaluates it at each pixel centre
 * and turns the result into the alpha of a white pixel. Those functions are composed from the
 * nested Shape helpers: the minimum joins two shapes, and the maximum with a negated distance cuts
 * one out of another.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// Pictures of the gameplay screen's interface: dark, nearly opaque rounded panels, pill buttons in one accent
/// colour for the main action and a quiet grey for the others, round HUD buttons and their icons. Each is made
/// once per process and shared, so reloading the screen costs nothing.
/// </summary>
public static class PanelArt
{
    /// <summary>The one accent colour: the main action of each panel and the fire button.</summary>
    public static readonly Color Accent = Color.FromHex(0xF29A2E);

    // Opaque: even 3 % of the menu's white title behind a dialog still reads through it.
    public static readonly Color PanelFill = new(0.07f, 0.09f, 0.12f, 1f);
    /// <summary>
    /// Shared by the card, the quiet button and the quiet key, so a change here shows on all three.
    /// </summary>
    public static readonly Color PanelBorder = new(1f, 1f, 1f, 0.14f);
    public static readonly Color QuietButton = new(0.24f, 0.27f, 0.32f, 0.95f);
    public static readonly Color HudFill = new(0.05f, 0.07f, 0.1f, 0.62f);
    public static readonly Color TextMuted = new(0.78f, 0.81f, 0.86f);

    /// <summary>
    /// The factory runs on the first read of Value, under Lazy's default locking, so racing threads
    /// still get one texture. If it throws, that exception is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Texture> card = new(() => new Texture("PanelCard", ImageBuilder.RoundedRect(640, 440, 36f, PanelFill, PanelBorder, 3f)));
    /// <summary>
    /// The radius of 48 is half the height of 96, which makes the ends full half circles; a new
    /// height needs a new radius to stay a pill.
    /// </summary>
    private static readonly Lazy<Texture> accentButton = new(() => new Texture("ButtonAccent", ImageBuilder.RoundedRect(256, 96, 48f, Accent)));
    private static readonly Lazy<Texture> quietButton = new(() => new Texture("ButtonQuiet", ImageBuilder.RoundedRect(256, 96, 48f, QuietButton, PanelBorder, 2f)));
    private static readonly Lazy<Texture> quietKey = new(() => new Texture("KeyQuiet", ImageBuilder.RoundedRect(96, 96, 26f, QuietButton, PanelBorder, 2f)));
    private static readonly Lazy<Texture> hudBar = new(() => new Texture("HudBar", ImageBuilder.RoundedRect(256, 72, 36f, HudFill)));
    private static readonly Lazy<Texture> roundDark = new(() => new Texture("RoundDark", ImageBuilder.Disc(192, HudFill, 2f)));
    private static readonly Lazy<Texture> roundAccent = new(() => new Texture("RoundAccent", AccentDisc(192)));
    private static readonly Lazy<Texture> white = new(() => new Texture("White", ImageBuilder.Solid(4, 4, Color.White)));

    /// <summary>
    /// Read and written only under its own lock in Icon. An entry stays for the life of the
    /// process, and unknown names are never added.
    /// </summary>
    private static readonly Dictionary<string, Texture> icons = [];

    public static Texture Card => card.Value;
    public static Texture AccentButton => accentButton.Value;
    public static Texture QuietButtonTexture => quietButton.Value;
    /// <summary>A square quiet key (the settings' − and +): the wide pill drawn square bulged at the sides.</summary>
    public static Texture QuietKeyTexture => quietKey.Value;
    public static Texture HudBar => hudBar.Value;
    public static Texture RoundDark => roundDark.Value;
    public static Texture RoundAccent => roundAccent.Value;

    /// <summary>A plain white square for flat-colour quads (the dimmed backdrop).</summary>
    public static Texture White => white.Value;

    /// <summary>
    /// Returns the shared texture for a name, painting it on first request. Names are matched
    /// exactly, including case; an unknown one throws from the switch before anything is stored,
    /// and null throws in the dictionary lookup.
    /// </summary>
    public static Texture Icon(string name)
    {
        // Held through painting as well as lookup, so two threads asking for the same new icon
        // cannot both create it; the second waits and finds it stored.
        lock (icons)
        {
            if (icons.TryGetValue(name, out var t)) return t;
            var white = Color.White;
            var image = name switch
            {
                "pause" => ImageBuilder.IconPause(128, white),
                "play" => ImageBuilder.IconPlay(128, white),
                "replay" => ImageBuilder.IconReplay(128, white),
                "menu" => ImageBuilder.IconMenu(128, white),
                "fire" => ImageBuilder.IconFire(160, white),
                "zoom" => ImageBuilder.IconZoom(128, white),
                "next" => NextIcon(128),
                "bottle" => BottleIcon(96),
                "ammo" => CartridgeIcon(96),
                "clock" => ClockIcon(96),
                "lock" => ImageBuilder.IconLock(128, white),
                "star" => ImageBuilder.IconStar(128, white),
                "arrow" => ArrowIcon(96),
                "chart" => ChartIcon(128),
                "gear" => GearIcon(128),
                "shield" => ShieldIcon(128),
                "power" => PowerIcon(128),
                "left" => ChevronIcon(128, -1f),
                "right" => ChevronIcon(128, 1f),
                "keys" => KeysIcon(128),
                "target" => TargetIcon(128),
                _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such icon."),
            };
            t = new Texture("Icon " + name, image);
            icons[name] = t;
            return t;
        }
    }

    private static ImageData AccentDisc(int size)
    {
        var image = ImageBuilder.Disc(size, Accent, 2f);
        var ring = ImageBuilder.Ring(size, size * 0.035f, new Color(1f, 1f, 1f, 0.55f), 2f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var r = ring.GetPixel(x, y);
                // The ring's alpha goes in once, as the blend amount, so the colour passed with it
                // is made opaque.
                if (r.A > 0f) image.BlendPixel(x, y, r with { A = 1f }, r.A);
            }
        return image;
    }

    private static ImageData NextIcon(int size) => Draw(size, p =>
    {
        Vector2[] head = [new(-0.02f, -0.26f), new(0.3f, 0f), new(-0.02f, 0.26f)];
        // Taking 0.02 off the distance grows the triangle by that much and rounds its corners,
        // moving the tip from x 0.3 to 0.32. The shaft ends at -0.14 + 0.16 = 0.02, inside the
        // head, so no seam shows.
        return Shape.Union(Shape.Polygon(p, head) - 0.02f, Shape.RoundedBox(p, new Vector2(-0.14f, 0f), new Vector2(0.16f, 0.075f), 0.03f));
    });

    /// <summary>An arrow pointing up the picture (the wind gauge turns it to the wind's heading).</summary>
    private static ImageData ArrowIcon(int size) => Draw(size, p =>
    {
        Vector2[] head = [new(0f, -0.38f), new(0.22f, -0.08f), new(-0.22f, -0.08f)];
        // The shaft starts above the head's base at y -0.08, which hides its round cap inside the
        // head.
        return Shape.Union(Shape.Polygon(p, head) - 0.02f, Shape.Segment(p, new Vector2(0f, -0.12f), new Vector2(0f, 0.34f), 0.055f));
    });

    /// <summary>Three bars rising to the right.</summary>
    private static ImageData ChartIcon(int size) => Draw(size, p =>
    {
        // The bars share a baseline because centre plus half height is 0.28 in each: 0.16 + 0.12,
        // 0.06 + 0.22 and -0.04 + 0.32. Change both numbers together.
        var a = Shape.RoundedBox(p, new Vector2(-0.2f, 0.16f), new Vector2(0.07f, 0.12f), 0.02f);
        var b = Shape.RoundedBox(p, new Vector2(0f, 0.06f), new Vector2(0.07f, 0.22f), 0.02f);
        var c = Shape.RoundedBox(p, new Vector2(0.2f, -0.04f), new Vector2(0.07f, 0.32f), 0.02f);
        return Shape.Union(a, Shape.Union(b, c));
    });

    private static ImageData BottleIcon(int size) => Draw(size, p =>
    {
        // The body's top at y -0.14 lies above the neck's bottom at -0.10, and that overlap joins
        // them.
        var body = Shape.RoundedBox(p, new Vector2(0f, 0.12f), new Vector2(0.15f, 0.26f), 0.08f);
        var neck = Shape.RoundedBox(p, new Vector2(0f, -0.24f), new Vector2(0.055f, 0.14f), 0.03f);
        return Shape.Union(body, neck);
    });

    private static ImageData CartridgeIcon(int size) => Draw(size, p =>
    {
        var caseBody = Shape.RoundedBox(p, new Vector2(0f, 0.1f), new Vector2(0.1f, 0.27f), 0.02f);
        var bullet = Shape.RoundedBox(p, new Vector2(0f, -0.24f), new Vector2(0.075f, 0.12f), 0.07f);
        return Shape.Union(caseBody, bullet);
    });

    private static ImageData ClockIcon(int size) => Draw(size, p =>
    {
        var ring = Shape.Ring(p, Vector2.Zero, 0.34f, 0.05f);
        var hand = Shape.Segment(p, Vector2.Zero, new Vector2(0f, -0.22f), 0.04f);
        var hand2 = Shape.Segment(p, Vector2.Zero, new Vector2(0.16f, 0f), 0.04f);
        return Shape.Union(ring, Shape.Union(hand, hand2));
    });

    private static ImageData GearIcon(int size) => Draw(size, p =>
    {
        var shape = Shape.Ring(p, Vector2.Zero, 0.2f, 0.075f);
        // Eight teeth, 45 degrees apart. Each starts at 0.24 less its 0.06 cap, so at 0.18, within
        // the ring's band of 0.125 to 0.275; the teeth therefore join the ring without poking into
        // the hole.
        for (var i = 0; i < 8; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
            var dir = new Vector2(cos, sin);
            shape = Shape.Union(shape, Shape.Segment(p, dir * 0.24f, dir * 0.36f, 0.06f));
        }
        return shape;
    });

    private static ImageData ShieldIcon(int size) => Draw(size, p =>
    {
        Vector2[] outline = [new(-0.3f, -0.3f), new(0f, -0.38f), new(0.3f, -0.3f), new(0.26f, 0.08f), new(0f, 0.38f), new(-0.26f, 0.08f)];
        var shield = Shape.Polygon(p, outline) - 0.02f;
        var tick = Shape.Union(Shape.Segment(p, new Vector2(-0.12f, 0f), new Vector2(-0.03f, 0.1f), 0.045f),
            Shape.Segment(p, new Vector2(-0.03f, 0.1f), new Vector2(0.14f, -0.1f), 0.045f));
        // Cuts the tick out of the shield. On the tick's centre line its distance is -0.045, which
        // negates to 0.045, so the maximum is positive and the pixel stays transparent.
        return MathF.Max(shield, -tick);
    });

    private static ImageData PowerIcon(int size) => Draw(size, p =>
    {
        var ring = Shape.Ring(p, new Vector2(0f, 0.04f), 0.27f, 0.05f);
        // A gap at the top of the ring for the stroke.
        var gap = Shape.RoundedBox(p, new Vector2(0f, -0.26f), new Vector2(0.13f, 0.16f), 0.02f);
        var stroke = Shape.Segment(p, new Vector2(0f, -0.36f), new Vector2(0f, -0.04f), 0.05f);
        // The stroke is joined after the cut; joined before it, the gap would erase its upper part
        // too. The gap's half width of 0.13 leaves 0.08 clear on each side of the stroke.
        return Shape.Union(MathF.Max(ring, -gap), stroke);
    });

    /// <summary>A keyboard: a rounded frame with two rows of keys and a space bar.</summary>
    private static ImageData KeysIcon(int size) => Draw(size, p =>
    {
        // The absolute value turns the filled box into its outline, 0.03 to either side of the
        // edge. At the centre the box gives -0.22, so the frame gives 0.19 and the middle stays
        // empty for the keys.
        var frame = MathF.Abs(Shape.RoundedBox(p, Vector2.Zero, new Vector2(0.36f, 0.22f), 0.06f)) - 0.03f;
        var keys = Shape.RoundedBox(p, new Vector2(0f, 0.12f), new Vector2(0.18f, 0.035f), 0.02f);
        for (var row = 0; row < 2; row++)
            for (var i = 0; i < 4; i++)
                keys = Shape.Union(keys, Shape.RoundedBox(p, new Vector2(-0.195f + i * 0.13f, -0.1f + row * 0.1f), new Vector2(0.04f, 0.03f), 0.01f));
        return Shape.Union(frame, keys);
    });

    /// <summary>A target: two rings and a centre.</summary>
    private static ImageData TargetIcon(int size) => Draw(size, p =>
        Shape.Union(Shape.Union(Shape.Ring(p, Vector2.Zero, 0.32f, 0.045f), Shape.Ring(p, Vector2.Zero, 0.18f, 0.045f)),
            Vector2.Distance(p, Vector2.Zero) - 0.07f));

    private static ImageData ChevronIcon(int size, float direction) => Draw(size, p =>
    {
        // Direction is 1 for right and -1 for left. It mirrors the tip and both tails, and the
        // strokes' round caps merge at the tip.
        var tip = new Vector2(0.14f * direction, 0f);
        return Shape.Union(Shape.Segment(p, new Vector2(-0.1f * direction, -0.24f), tip, 0.065f),
            Shape.Segment(p, new Vector2(-0.1f * direction, 0.24f), tip, 0.065f));
    });

    /// <summary>A white shape on a transparent square, laid out in units of the size, centred, y down.</summary>
    private static ImageData Draw(int size, Func<Vector2, float> shape)
    {
        var image = new ImageData(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Samples the pixel's centre, so the picture is symmetric: at size 128 the first
                // and last columns give about -0.496 and 0.496.
                var p = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f);
                // Scaling by the size turns the distance into pixels, which keeps the soft edge
                // 1.2 pixels wide at any icon size.
                var coverage = Shape.Coverage(shape(p) * size, 1.2f);
                if (coverage > 0f) image.SetPixel(x, y, Color.White with { A = coverage });
            }
        return image;
    }

    /// <summary>Signed distances of the icon shapes (negative inside), in the units they are laid out in.</summary>
    private static class Shape
    {
        /// <summary>
        /// The nearer surface wins. The sign is right everywhere, though inside an overlap the
        /// depth can be understated.
        /// </summary>
        public static float Union(float a, float b) => MathF.Min(a, b);

        /// <summary>
        /// Gives half coverage on the edge, full at half the softness inside and none at half the
        /// softness outside: with 1.2, at -0.6 and 0.6. Softness must be above zero because it
        /// divides.
        /// </summary>
        public static float Coverage(float distance, float softness = 1f) => Math.Clamp(0.5f - distance / softness, 0f, 1f);

        public static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) =>
            MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

        /// <summary>
        /// The half size includes the rounded corners, so the corner radius must not exceed the
        /// smaller half side.
        /// </summary>
        public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float cornerRadius)
        {
            // Symmetry folds the point into one quadrant, then it is measured against the box
            // shrunk by the corner radius.
            var q = Vector2.Abs(p - centre) - half + new Vector2(cornerRadius);
            // One of the first two terms is zero: the length counts outside the shrunk box, the
            // minimum inside it. Subtracting the radius grows the box back with round corners.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
        }

        public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
        {
            var ab = b - a;
            // The nearest point's place along the line, clamped to the ends, which gives the round
            // caps. The two ends must differ, or this divides zero by zero.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - halfWidth;
        }

        /// <summary>Distance to a convex polygon given in either winding.</summary>
        public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
        {
            // Combines the distance to the nearest edge with a side test: a point is inside when
            // it lies on the same side of every edge. Neighbouring vertices must differ, since
            // each edge goes through Segment.
            var d = float.MaxValue;
            var inside = true;
            var sign = 0f;
            for (var i = 0; i < v.Length; i++)
            {
                var a = v[i];
                var b = v[(i + 1) % v.Length];
                d = MathF.Min(d, Segment(p, a, b, 0f));
                var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                // The first non-zero side sets the expected sign, which is why either winding
                // works. A later zero counts as outside, which is harmless on the edge itself,
                // where the distance is zero anyway.
                if (sign == 0f) sign = MathF.Sign(cross);
                else if (MathF.Sign(cross) != sign) inside = false;
            }
            return inside ? -d : d;
        }
    }
}
