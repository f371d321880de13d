using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// Meshes of the outdoor range: a few trees and rocks reused all over the world, the distant mountain ring,
/// and the stands and props of the level content. Everything is coloured through vertex colours so one plain
/// material draws it; sizes are metres with the base of each piece at y 0.
/// </summary>
public static class WorldArt
{
    public static readonly Color Wood = Color.FromHex(0x8A6440);
    public static readonly Color DarkWood = Color.FromHex(0x5E4128);
    public static readonly Color CrateWood = Color.FromHex(0xA8824F);
    public static readonly Color Hay = Color.FromHex(0xC9A94E);
    public static readonly Color Earth = Color.FromHex(0x7A6848);

    // ----- trees and rocks -----

    /// <summary>A fir: a trunk under three stacked cones, about 9 m tall.</summary>
    public static MeshData Conifer(Color needles, float slim = 1f)
    {
        var trunk = MeshBuilder.Cylinder(0.22f, 2.4f, 6, caps: false, color: Color.FromHex(0x5B4330)).Transformed(Matrix4x4.CreateTranslation(0, 1.2f, 0));
        var parts = new List<MeshData> { trunk };
        float[] radii = [2.3f, 1.8f, 1.25f];
        float[] heights = [3.6f, 3.2f, 2.8f];
        float[] bases = [1.6f, 3.6f, 5.6f];
        for (var i = 0; i < 3; i++)
        {
            var shade = needles * (0.85f + 0.1f * i);
            var cone = MeshBuilder.Cone(radii[i] * slim, heights[i], 7, shade with { A = 1f });
            parts.Add(cone.Transformed(Matrix4x4.CreateTranslation(0, bases[i] + heights[i] * 0.5f, 0)));
        }
        return MeshData.Combine([.. parts]);
    }

    /// <summary>A leafy tree: a trunk and three overlapping crowns, about 8 m tall.</summary>
    public static MeshData Broadleaf(Color leaves) => Broadleaf(leaves, BroadleafDetail.Full);

    /// <summary>How finely <see cref="Broadleaf(Color, BroadleafDetail)"/> rounds its trunk and crowns (segments around).</summary>
    public readonly record struct BroadleafDetail(int Trunk, int MainCrown, int MainRings, int SideCrowns, int SideRings)
    {
        public static BroadleafDetail Full => new(6, 8, 5, 7, 4);

        /// <summary>About half the triangles, for the distance (see <see cref="BroadleafCoarseFrom"/>).</summary>
        public static BroadleafDetail Coarse => new(4, 6, 4, 5, 3);
    }

    /// <summary>The largest crown's radius, for working out where a coarser tree looks the same.</summary>
    public const float BroadleafCrownRadius = 2.4f;

    /// <summary>
    /// From how far (at the reference field of view, for a tree of scale 1) the coarse broadleaf may stand in: where
    /// the outline of its largest crown, six-sided, strays at most two pixels of a 1080-pixel screen from a circle
    /// (under a pixel and a half of a 720-pixel window), on a crown then about 30 pixels across.
    /// </summary>
    public static float BroadleafCoarseFrom => MeshLod.FacetDistance(BroadleafCrownRadius, BroadleafDetail.Coarse.MainCrown, 2f);

    public static MeshData Broadleaf(Color leaves, BroadleafDetail d)
    {
        var trunk = MeshBuilder.Cylinder(0.28f, 3.4f, d.Trunk, caps: false, color: Color.FromHex(0x5E4634)).Transformed(Matrix4x4.CreateTranslation(0, 1.7f, 0));
        var crownA = MeshBuilder.Sphere(BroadleafCrownRadius, d.MainCrown, d.MainRings, leaves).Transformed(Matrix4x4.CreateScale(1f, 0.85f, 1f) * Matrix4x4.CreateTranslation(0, 5.2f, 0));
        var crownB = MeshBuilder.Sphere(1.7f, d.SideCrowns, d.SideRings, (leaves * 0.9f) with { A = 1f }).Transformed(Matrix4x4.CreateTranslation(1.3f, 4.3f, 0.6f));
        var crownC = MeshBuilder.Sphere(1.6f, d.SideCrowns, d.SideRings, (leaves * 1.08f) with { A = 1f }).Transformed(Matrix4x4.CreateTranslation(-1.1f, 4.6f, -0.8f));
        return MeshData.Combine(trunk, crownA, crownB, crownC);
    }

    /// <summary>A low bush for the edges of the tree lines.</summary>
    public static MeshData Bush(Color leaves) =>
        MeshBuilder.Sphere(1.2f, 7, 4, leaves).Transformed(Matrix4x4.CreateScale(1.3f, 0.7f, 1.1f) * Matrix4x4.CreateTranslation(0, 0.5f, 0));

    /// <summary>A boulder: a sphere pushed in and out by noise, flattened and sunk a little.</summary>
    public static MeshData Rock(int seed)
    {
        var sphere = MeshBuilder.Sphere(1f, 9, 6, Color.FromHex(0x8C8A84));
        var positions = sphere.Positions;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var n = WorldShape.Noise.Value(p.X * 1.7f + seed * 3.1f, p.Z * 1.7f + p.Y * 1.3f, seed);
            var k = 0.75f + 0.5f * n;
            positions[i] = new Vector3(p.X * k * 1.3f, p.Y * k * 0.75f + 0.35f, p.Z * k);
            var shade = 0.8f + 0.35f * n;
            sphere.Colors[i] = new Color(0.55f * shade, 0.54f * shade, 0.51f * shade);
        }
        return sphere.RecalculateNormals();
    }

    /// <summary>A patch of trodden dirt with a ragged edge, flat on y 0, for a firing position.</summary>
    public static MeshData DirtPad(float radius, int seed)
    {
        var pad = MeshBuilder.Disc(radius, 28, Color.FromHex(0x8E7150));
        var p = pad.Positions;
        for (var i = 1; i < p.Length; i++)
        {
            var angle = MathF.Atan2(p[i].Z, p[i].X);
            var k = 0.82f + 0.3f * WorldShape.Noise.Value(MathF.Cos(angle) * 2.5f + seed, MathF.Sin(angle) * 2.5f + seed, seed);
            p[i] = new Vector3(p[i].X * k, 0f, p[i].Z * k);
            // The rim fades toward the grass colour so the edge does not look cut out.
            pad.Colors[i] = Color.FromHex(0x7C7448);
        }
        pad.Colors[0] = Color.FromHex(0x947554);
        return pad;
    }

    // ----- the far horizon -----

    /// <summary>
    /// A ring of mountains around the world, already tinted by the haze so it can be drawn without fog:
    /// grey-blue slopes with pale tops against the sky.
    /// </summary>
    public static MeshData MountainRing(Vector2 centre, float innerRadius, float outerRadius, Color haze, int segments = 120)
    {
        const int rings = 5;
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var rock = Color.FromHex(0x5F6F82);
        var snow = Color.FromHex(0xDCE4EE);
        for (var r = 0; r <= rings; r++)
        {
            var t = r / (float)rings;
            var radius = innerRadius + (outerRadius - innerRadius) * t;
            for (var s = 0; s <= segments; s++)
            {
                var angle = MathF.Tau * (s % segments) / segments;
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // Peaks in the middle rings, down to the foot at the inner edge and behind at the outer one.
                var profile = MathF.Sin(t * MathF.PI);
                var peaks = WorldShape.Noise.Fractal(dir.X * 3.2f + 10f, dir.Y * 3.2f + 10f + t * 0.7f, 41, 4);
                var height = profile * (60f + 260f * peaks * peaks) - 20f + (r == rings ? -40f : 0f);
                var p = centre + dir * radius;
                positions.Add(new Vector3(p.X, height, p.Y));
                var snowLine = WorldShape.SmoothStep(150f, 230f, height);
                var c = Color.Lerp(rock, snow, snowLine);
                colors.Add(Color.Lerp(c, haze, 0.42f - 0.15f * snowLine));
            }
        }
        var indices = new List<int>();
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * row + s;
                var b = a + 1;
                var c = a + row;
                var d = c + 1;
                // Seen from the centre (inside the ring), facing inward.
                indices.AddRange([a, c, d, a, d, b]);
            }
        }
        var n = positions.Count;
        var mesh = new MeshData([.. positions], new Vector3[n], new Vector2[n], [.. colors], [.. indices]);
        return EnsureFacing(mesh, new Vector3(centre.X, 0f, centre.Y)).RecalculateNormals();
    }

    /// <summary>Flips the winding if the first triangle faces away from <paramref name="viewer"/>.</summary>
    private static MeshData EnsureFacing(MeshData mesh, Vector3 viewer)
    {
        var ix = mesh.Indices;
        var a = mesh.Positions[ix[0]];
        var face = Vector3.Cross(mesh.Positions[ix[1]] - a, mesh.Positions[ix[2]] - a);
        if (Vector3.Dot(face, viewer - a) >= 0f) return mesh;
        for (var t = 0; t < ix.Length; t += 3) (ix[t + 1], ix[t + 2]) = (ix[t + 2], ix[t + 1]);
        return mesh;
    }

    // ----- stands -----

    public static MeshData Stand(StandKind kind) => kind switch
    {
        StandKind.Table => Table(),
        StandKind.Crate => Crate(StandShapes.Height(StandKind.Crate)),
        StandKind.CrateStack => CrateStack(),
        StandKind.Post => Post(),
        _ => Barrel(),
    };

    private static MeshData Table()
    {
        var h = StandShapes.Height(StandKind.Table);
        var size = StandShapes.TopSize(StandKind.Table);
        var parts = new List<MeshData>
        {
            Box(new Vector3(size.X, 0.06f, size.Y), new Vector3(0, h - 0.03f, 0), Wood),
            Box(new Vector3(size.X - 0.2f, 0.05f, 0.05f), new Vector3(0, 0.3f, 0), DarkWood),
        };
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
                parts.Add(Box(new Vector3(0.07f, h - 0.06f, 0.07f), new Vector3(x * (size.X * 0.5f - 0.1f), (h - 0.06f) * 0.5f, z * (size.Y * 0.5f - 0.08f)), DarkWood));
        return MeshData.Combine([.. parts]);
    }

    private static MeshData Crate(float side)
    {
        var parts = new List<MeshData> { Box(new Vector3(side, side, side), new Vector3(0, side * 0.5f, 0), CrateWood) };
        // Darker battens on the four upright edges read as a crate even from far off.
        var e = side * 0.5f;
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
                parts.Add(Box(new Vector3(0.07f, side, 0.07f), new Vector3(x * (e - 0.02f), side * 0.5f, z * (e - 0.02f)), DarkWood));
        parts.Add(Box(new Vector3(side + 0.02f, 0.06f, side + 0.02f), new Vector3(0, side * 0.5f, 0), Wood));
        return MeshData.Combine([.. parts]);
    }

    private static MeshData CrateStack()
    {
        var side = StandShapes.Height(StandKind.CrateStack) * 0.5f;
        var lower = Crate(side);
        var upper = Crate(side).Transformed(Matrix4x4.CreateRotationY(0.25f) * Matrix4x4.CreateTranslation(0, side, 0));
        return MeshData.Combine(lower, upper);
    }

    private static MeshData Post()
    {
        var h = StandShapes.Height(StandKind.Post);
        var s = StandShapes.TopSize(StandKind.Post).X;
        return MeshData.Combine(
            Box(new Vector3(s, h - 0.04f, s), new Vector3(0, (h - 0.04f) * 0.5f, 0), Wood),
            Box(new Vector3(s + 0.04f, 0.04f, s + 0.04f), new Vector3(0, h - 0.02f, 0), DarkWood));
    }

    private static MeshData Barrel()
    {
        var h = StandShapes.Height(StandKind.Barrel);
        var body = MeshBuilder.Cylinder(0.29f, h, 12, caps: true, color: Color.FromHex(0x2F5D8A)).Transformed(Matrix4x4.CreateTranslation(0, h * 0.5f, 0));
        var ringA = MeshBuilder.Cylinder(0.3f, 0.05f, 12, caps: false, color: Color.FromHex(0x23466A)).Transformed(Matrix4x4.CreateTranslation(0, h * 0.3f, 0));
        var ringB = MeshBuilder.Cylinder(0.3f, 0.05f, 12, caps: false, color: Color.FromHex(0x23466A)).Transformed(Matrix4x4.CreateTranslation(0, h * 0.7f, 0));
        return MeshData.Combine(body, ringA, ringB);
    }

    // ----- props -----

    /// <summary>A post-and-rail fence segment of <paramref name="length"/> metres along +z.</summary>
    public static MeshData Fence(float length)
    {
        const float height = 1.1f;
        return MeshData.Combine(
            Box(new Vector3(0.12f, height, 0.12f), new Vector3(0, height * 0.5f, 0), DarkWood),
            Box(new Vector3(0.05f, 0.1f, length), new Vector3(0, 0.95f, length * 0.5f), Wood),
            Box(new Vector3(0.05f, 0.1f, length), new Vector3(0, 0.5f, length * 0.5f), Wood));
    }

    /// <summary>A round bale lying on its side, axis along x.</summary>
    public static MeshData HayBale()
    {
        var bale = MeshBuilder.Cylinder(0.75f, 1.2f, 12, caps: true, color: Hay);
        return bale.Transformed(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.72f, 0));
    }

    /// <summary>A crate lying about, as tall as a stand crate.</summary>
    public static MeshData LooseCrate() => Crate(0.7f);

    /// <summary>A long low bank of earth along x, <paramref name="length"/> metres, its foot sunk into the ground.</summary>
    public static MeshData Berm(float length)
    {
        var mound = MeshBuilder.Sphere(1f, 16, 6, Earth);
        var grass = Color.FromHex(0x557F33);
        for (var i = 0; i < mound.Colors.Length; i++)
            mound.Colors[i] = Color.Lerp(Earth, grass, Math.Clamp(mound.Positions[i].Y * 1.5f + 0.2f, 0f, 1f));
        return mound.Transformed(Matrix4x4.CreateScale(length * 0.5f, 3.2f, 5f) * Matrix4x4.CreateTranslation(0, -0.6f, 0));
    }

    private static MeshData Box(Vector3 size, Vector3 centre, Color color) =>
        MeshBuilder.Box(size, color).Transformed(Matrix4x4.CreateTranslation(centre));
}
