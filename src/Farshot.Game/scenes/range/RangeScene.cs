/*
 * Builds the practice range from code: light, ground, targets, scenery, then the player rig and
 * the helpers that depend on it. Height is the shared definition of the ground. The terrain mesh,
 * the Terrain component, the boards, posts, trees and rocks, and the builders called from Build
 * take their heights from it, so changing its formula moves them together. Build is the entry
 * point, and the private Add methods each create one group of objects.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The practice range: a grass valley framed by wooded slopes with a berm at its far end, a dirt firing pad,
/// and boards on posts from 25 to 300 m (bigger the further out) plus bare posts, all solid to the shot.
/// The player rig stands on the pad looking down the range with the touch pad and the Fire and Zoom buttons.
/// </summary>
public static class RangeScene
{
    public const string Name = "Range";

    /// <summary>Kept clear of the game's own screens (build indices 0, 1, 2), so registering it first takes none of theirs.</summary>
    public const int BuildIndex = 10;

    /// <summary>Board distances down the range and their sideways offsets, metres.</summary>
    public static readonly (float Distance, float Side, float Size)[] Boards =
    [
        (25f, -4f, 0.6f), (50f, 5f, 0.7f), (100f, -9f, 1.0f), (150f, 11f, 1.3f), (200f, -3f, 1.6f), (300f, 7f, 2.2f),
    ];

    /// <summary>Bare posts, a harder mark: distance and sideways offset.</summary>
    public static readonly (float Distance, float Side)[] Posts = [(75f, 1.5f), (125f, -15f), (250f, -12f)];

    /// <summary>
    /// Fills the scene in dependency order: the rig has to exist before RangeHud and RangeTestRigs,
    /// which receive it as an argument.
    /// </summary>
    public static void Build(Engine engine)
    {
        // Clock and sound are started explicitly, so the range does not depend on the state in
        // which they were left.
        GameClock.Of(engine).Play();
        engine.Audio.Paused = false;
        var settings = engine.RenderSettings;
        // Reset has to come before the fog density, or it could wipe the value set on the next
        // line.
        settings.Reset();
        settings.FogDensity = 0.0022f;

        // Warm, from the left and a little behind the shooter, so boards and posts show a lit and a shaded side.
        SceneLighting.AddSun(engine, 38f, 62f, new Color(1f, 0.93f, 0.8f), 1.1f);

        AddGround(engine);
        AddTargets(engine);
        AddTrees(engine);

        // Height(0, 0) works out to 0, so the rig is placed at y = 0.95 in the middle of the pad,
        // with a heading of 0 to look along +z, where the boards are.
        var rig = PlayerRig.Build(engine, new Vector3(0f, Height(0f, 0f) + 0.95f, 0f), 0f,
            // F steps the bullet camera's presets, H the help, 1 to 3 the modes: never the player's bindings here.
            new PlayerRigSettings { Bullet = BulletArt.Template, ScreenKeys = [Key.F, Key.H, Key.Digit1, Key.Digit2, Key.Digit3] });
        LevelTargets.PopulateRange(engine, Height);
        RangeFigures.Build(engine, Height);
        RangeHud.Build(engine, rig);
        RangeTestRigs.Build(engine, rig, Height);
        RangeExit.Build(engine);
    }

    /// <summary>Ground height: a flat pad, a field rising gently toward the berm, wooded slopes on both sides.</summary>
    public static float Height(float x, float z)
    {
        // The two wave terms are faded in by distance from the origin: calm is 0 within 8 m, which
        // keeps the pad smooth, and 1 from 28 m outward.
        var fromPad = MathF.Sqrt(x * x + z * z);
        var calm = MathX.Clamp01((fromPad - 8f) / 20f);
        // Besides the waves, the field climbs 12 mm a metre ahead of the pad, which makes 3.6 m at
        // the 300 m board. Behind the pad, the Max stops it from sinking.
        var field = 0.012f * MathF.Max(0f, z) + calm * (0.22f * MathF.Sin(x * 0.06f) * MathF.Cos(z * 0.045f) + 0.15f * MathF.Sin(z * 0.13f + 1.3f));
        // The slopes begin 38 m to either side. Their swell of up to 2.5 m grows from nothing over
        // the next 30 m, so there is no step at the edge: at x = 68 the ground has gained 6 m,
        // plus or minus at most 2.5 m.
        var side = MathF.Max(0f, MathF.Abs(x) - 38f);
        var slopes = side * 0.2f + 2.5f * MathX.Clamp01(side / 30f) * MathF.Sin(z * 0.025f + x * 0.015f);
        // Starts at z = 335, beyond the last board, and reaches its 24 m limit at about z = 404
        // (335 + 24 / 0.35).
        var berm = MathX.Clamp((z - 335f) * 0.35f, 0f, 24f);
        // The ground also rises behind the shooter, from z = -12 backward, and is 7.2 m higher at
        // the rear edge, z = -60.
        var behind = MathF.Max(0f, -12f - z) * 0.15f;
        return field + slopes + berm + behind;
    }

    private static void AddGround(Engine engine)
    {
        var grass = Color.FromHex(0x5C8A38);
        var lush = Color.FromHex(0x4B7A30);
        var dry = Color.FromHex(0x97A050);
        var dirt = Color.FromHex(0x8C7251);
        var chunks = MeshBuilder.Terrain(
            Height,
            (x, z, n) =>
            {
                // Bare dirt within 3.5 m of the origin, fading to none at 6 m. It is blended in
                // last, so it covers the grass and slope colours.
                var pad = MathX.Clamp01(1f - (MathF.Sqrt(x * x + z * z) - 3.5f) / 2.5f);
                // Turns the upward part of the normal into dryness: 0 on level ground and 1 once
                // n.Y falls to about 0.857, a tilt of roughly 31 degrees.
                var slope = MathX.Clamp01((1f - n.Y) * 7f);
                var patch = 0.5f + 0.5f * MathF.Sin(x * 0.11f + MathF.Sin(z * 0.07f) * 2f) * MathF.Cos(z * 0.09f);
                var baseColor = Color.Lerp(lush, grass, patch);
                return Color.Lerp(Color.Lerp(baseColor, dry, slope), dirt, pad);
            },
            -260f, -60f, 520f, 520f, 64, 64);
        var ground = engine.CreateObject("Terrain");
        // The area must match the bounds given to MeshBuilder.Terrain above (x from -260 to 260, z
        // from -60 to 460), so that this component and the visible mesh describe the same piece of
        // ground.
        ground.AddComponent<Terrain>(t =>
        {
            t.heightAt = Height;
            t.areaMin = new Vector2(-260f, -60f);
            t.areaSize = new Vector2(520f, 520f);
        });
        var material = new Material("range-ground");
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = engine.CreateObject($"Ground {i}");
            chunk.Tag = "ground";
            var data = chunks[i];
            chunk.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = new Mesh(data, $"range-ground-{i}");
                r.Material = material;
            });
            // Collides with the same data that is drawn, so hits land on the visible surface and
            // not on the smoother curve of Height between its vertices.
            chunk.AddComponent<MeshCollider>(c => c.mesh = data);
        }
    }

    /// <summary>
    /// Painted when first asked for, then kept in a static field and reused if the range is built
    /// again.
    /// </summary>
    private static readonly Lazy<Texture> boardFace = new(() => new Texture("range-board", BoardImage(256)));

    /// <summary>A cream card with black scoring rings and a red centre.</summary>
    internal static ImageData BoardImage(int size)
    {
        var image = new ImageData(size, size);
        var c = new Vector2(size * 0.5f);
        var cream = new Color(0.93f, 0.9f, 0.8f);
        var black = new Color(0.08f, 0.08f, 0.08f);
        var red = new Color(0.8f, 0.12f, 0.1f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre as a share of the half width, measured at the pixel's
                // middle: 1 is the middle of an edge, and the corners go up to about 1.41, which
                // the last branch paints cream.
                var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / (size * 0.5f);
                Color col;
                // The integer casts number the rings and the parity picks the colour. At r = 0.25,
                // (int)2.5 is 2, so black; at r = 0.35 it is 3, so dark grey. From 0.5 outward the
                // rings are 1/12 wide: r = 0.6 gives (int)1.2 = 1, the darker cream.
                if (r < 0.12f) col = red;
                else if (r < 0.5f) col = (int)(r * 10f) % 2 == 0 ? black : new Color(0.2f, 0.2f, 0.2f);
                else if (r < 0.92f) col = ((int)((r - 0.5f) * 12f) % 2 == 0) ? cream : new Color(0.75f, 0.72f, 0.62f);
                else col = cream;
                image.SetPixel(x, y, col);
            }
        return image;
    }

    private static void AddTargets(Engine engine)
    {
        var wood = new Material("range-wood") { Specular = 0.05f };
        var face = new Material("range-board-face") { Texture = boardFace.Value };
        var legMesh = new Mesh(MeshBuilder.Box(new Vector3(0.08f, 1f, 0.08f), Color.FromHex(0x6A4A2C)), "range-leg");

        foreach (var (distance, side, size) in Boards)
        {
            // Takes the lower of two samples near the legs, so on a cross slope neither leg hangs
            // in the air; the uphill one sinks in a little.
            var ground = MathF.Min(Height(side - size * 0.4f, distance), Height(side + size * 0.4f, distance));
            var board = engine.CreateObject($"Board {distance:0} m");
            // The card's lower edge is 0.7 m above that ground whatever the board's size. The 2.2
            // m board has its centre at 0.7 + 1.1 = 1.8 m.
            var centreHeight = ground + 0.7f + size * 0.5f;
            board.Transform.Position = new Vector3(side, centreHeight, distance);
            // The collider belongs to the unscaled parent and is sized directly. At 0.06 thick it
            // reaches 0.03 to the front, just past the card at 0.027.
            board.AddComponent<BoxCollider>(b => b.size = new Vector3(size, size, 0.06f));
            LevelTargets.AddWoodReceiver(board);
            var frame = engine.CreateObject("Frame", board);
            frame.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = new Mesh(MeshBuilder.Box(new Vector3(size + 0.08f, size + 0.08f, 0.05f), Color.FromHex(0x7B5A38)), "range-board-frame");
                r.Material = wood;
            });
            var card = engine.CreateObject("Face", board);
            // The shooter is on the -z side. The frame's front is at -0.025, so the card stands 2
            // mm clear of it and the two surfaces do not flicker against each other.
            card.Transform.LocalPosition = new Vector3(0f, 0f, -0.027f);
            card.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = new Mesh(MeshBuilder.Quad(new Vector2(size, size)), "range-board-face");
                r.Material = face;
            });
            foreach (var leg in new[] { -0.35f, 0.35f })
            {
                // From the ground up to the board's middle, behind it.
                var legHeight = centreHeight - ground;
                var o = engine.CreateObject("Leg", board);
                // The leg mesh is 1 m tall and is stretched to legHeight. Moving it down by half
                // of that puts its top at the board's centre and its foot on the ground.
                o.Transform.LocalPosition = new Vector3(leg * size, -legHeight * 0.5f, 0.06f);
                o.Transform.LocalScale = new Vector3(1f, legHeight, 1f);
                o.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = legMesh;
                    r.Material = wood;
                });
            }
        }

        var postMesh = new Mesh(MeshBuilder.Cylinder(0.09f, 1.6f, 12, color: Color.FromHex(0xE8E2D0)), "range-post");
        var capMesh = new Mesh(MeshBuilder.Cylinder(0.095f, 0.25f, 12, color: Color.FromHex(0xC0392B)), "range-post-cap");
        var paint = new Material("range-paint") { Specular = 0.2f };
        foreach (var (distance, side) in Posts)
        {
            var post = engine.CreateObject($"Post {distance:0} m");
            // The post is 1.6 m tall and positioned by its middle, hence 0.8 above the ground. The
            // collider below repeats the mesh's radius and height, so change them together.
            post.Transform.Position = new Vector3(side, Height(side, distance) + 0.8f, distance);
            post.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = postMesh;
                r.Material = paint;
            });
            post.AddComponent<CapsuleCollider>(c =>
            {
                c.radius = 0.09f;
                c.height = 1.6f;
            });
            var cap = engine.CreateObject("Cap", post);
            // The cap spans 0.575 to 0.825 above the post's middle. It ends 25 mm over the post's
            // top at 0.8 and is 5 mm wider, so its red hides the paint beneath.
            cap.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
            cap.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = capMesh;
                r.Material = paint;
            });
        }
    }

    /// <summary>Where each crown's centre sits above the tree's foot.</summary>
    private static readonly float[] CrownHeights = [5f, 4.5f, 4.2f];

    /// <summary>
    /// Scatters 90 trees and 24 rocks as scenery; they are given renderers but no colliders.
    /// Colours are built into the meshes, which lets trunks, crowns and rocks share one material.
    /// </summary>
    private static void AddTrees(Engine engine)
    {
        // The fixed seed gives the same layout on each run of a given .NET runtime. Trees and
        // rocks draw from one sequence, so adding, removing or reordering a draw shifts whatever
        // is placed after it.
        var rng = new Random(7);
        var leaves = new Material("range-leaves");
        var crowns = new[]
        {
            new Mesh(MeshBuilder.Cone(2.2f, 6f, 10, Color.FromHex(0x2F5A2A)), "range-crown-a"),
            new Mesh(MeshBuilder.Cone(1.8f, 5f, 10, Color.FromHex(0x3A6B2E)), "range-crown-b"),
            new Mesh(MeshBuilder.Sphere(2.4f, 10, 7, Color.FromHex(0x44702F)), "range-crown-c"),
        };
        var trunk = new Mesh(MeshBuilder.Cylinder(0.25f, 2.4f, 8, color: Color.FromHex(0x5B4330)), "range-trunk");
        var rock = new Mesh(MeshBuilder.Sphere(1f, 9, 6, Color.FromHex(0x8A8A84)), "range-rock");

        for (var i = 0; i < 90; i++)
        {
            // Two belts along the slopes and a line along the top of the berm.
            float x, z;
            if (i < 70)
            {
                // Trees alternate between left and right, 44 to 104 m from the centre line, which
                // keeps them on the slopes and clear of the boards and posts.
                var sideSign = i % 2 == 0 ? -1f : 1f;
                x = sideSign * (44f + (float)rng.NextDouble() * 60f);
                z = -30f + (float)rng.NextDouble() * 390f;
            }
            else
            {
                x = -90f + (float)rng.NextDouble() * 180f;
                z = 372f + (float)rng.NextDouble() * 40f;
            }
            var scale = 0.8f + (float)rng.NextDouble() * 0.7f;
            var tree = engine.CreateObject("Tree");
            tree.Transform.Position = new Vector3(x, Height(x, z), z);
            tree.Transform.LocalScale = new Vector3(scale);
            var t = engine.CreateObject("Trunk", tree);
            t.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
            t.AddComponent<MeshRenderer>(r => { r.Mesh = trunk; r.Material = leaves; });
            // One index picks both the crown mesh and its entry in CrownHeights, so the two arrays
            // need the same length and order. The heights let each crown start slightly below the
            // trunk's top at 2.4: the 6 m cone centred at 5 begins at 2.
            var kind = rng.Next(crowns.Length);
            var crown = crowns[kind];
            var c = engine.CreateObject("Crown", tree);
            c.Transform.LocalPosition = new Vector3(0f, CrownHeights[kind], 0f);
            c.AddComponent<MeshRenderer>(r => { r.Mesh = crown; r.Material = leaves; });
        }

        for (var i = 0; i < 24; i++)
        {
            var sideSign = i % 2 == 0 ? -1f : 1f;
            var x = sideSign * (30f + (float)rng.NextDouble() * 25f);
            var z = 10f + (float)rng.NextDouble() * 330f;
            var s = 0.5f + (float)rng.NextDouble() * 1.3f;
            var o = engine.CreateObject("Rock");
            // The centre is only 0.2 * s above the ground while the flattened sphere is 0.7 * s in
            // half height. A rock with s = 1 therefore shows 0.9 m and has 0.5 m buried, so it
            // looks settled on sloping ground.
            o.Transform.Position = new Vector3(x, Height(x, z) + 0.2f * s, z);
            o.Transform.LocalScale = new Vector3(s * 1.3f, s * 0.7f, s);
            o.Transform.Rotation = MathX.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = rock; r.Material = leaves; });
        }
    }
}
