using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The bolt-action scoped rifle, built from primitives in the rifle's own space (+z toward the muzzle,
/// metres, origin at the receiver). The moving parts are separate children so the clips can drive them:
/// "Body" (everything, for recoil and tilts), "Body/BoltHandle" (turns up about z and slides back) and
/// "Body/Magazine" (drops out and goes back in). "Body/Muzzle" carries the flash light.
/// </summary>
public static class RifleModel
{
    public const string BodyPath = "Body";
    public const string BoltPath = "Body/BoltHandle";
    public const string MagazinePath = "Body/Magazine";
    public const string MuzzleName = "Muzzle";
    public const string ShellSpawnName = "ShellSpawn";

    /// <summary>Where the muzzle is in rifle space.</summary>
    public static readonly Vector3 MuzzlePoint = new(0f, 0.004f, 0.80f);

    /// <summary>The ejection port, on the right of the receiver.</summary>
    public static readonly Vector3 EjectionPort = new(0.03f, 0.012f, 0.02f);

    private static readonly Color Steel = Color.FromHex(0x2B2E33);
    private static readonly Color DarkSteel = Color.FromHex(0x1A1C1F);
    private static readonly Color Wood = Color.FromHex(0x6B4424);
    private static readonly Color DarkWood = Color.FromHex(0x4A2D17);
    private static readonly Color LensTint = new(0.10f, 0.14f, 0.20f);

    private static readonly Lazy<Parts> Shared = new(BuildParts);

    /// <summary>The meshes and materials, made once and shared by every rifle.</summary>
    private sealed record Parts(Mesh Wood, Mesh Metal, Mesh Lenses, Mesh Bolt, Mesh Magazine,
        Material WoodMat, Material MetalMat, Material LensMat);

    /// <summary>Builds the rifle's parts under <paramref name="parent"/>, every object on <paramref name="layer"/>.</summary>
    public static SceneObject Build(Engine engine, SceneObject parent, int layer)
    {
        var p = Shared.Value;
        var body = Part(engine, "Body", parent, layer);
        Renderer(engine, "Stock", body, layer, p.Wood, p.WoodMat);
        Renderer(engine, "Metal", body, layer, p.Metal, p.MetalMat);
        Renderer(engine, "Lenses", body, layer, p.Lenses, p.LensMat);

        var bolt = Part(engine, "BoltHandle", body, layer);
        bolt.Transform.LocalPosition = new Vector3(0.018f, 0.006f, -0.045f);
        bolt.AddComponent<MeshRenderer>(r => { r.Mesh = p.Bolt; r.Material = p.MetalMat; });

        var mag = Part(engine, "Magazine", body, layer);
        mag.Transform.LocalPosition = new Vector3(0f, -0.035f, 0.04f);
        mag.AddComponent<MeshRenderer>(r => { r.Mesh = p.Magazine; r.Material = p.MetalMat; });

        var muzzle = Part(engine, MuzzleName, body, layer);
        muzzle.Transform.LocalPosition = MuzzlePoint;
        var port = Part(engine, ShellSpawnName, body, layer);
        port.Transform.LocalPosition = EjectionPort;
        return body;
    }

    private static SceneObject Part(Engine engine, string name, SceneObject parent, int layer)
    {
        var o = engine.CreateObject(name, parent);
        o.Layer = layer;
        return o;
    }

    private static void Renderer(Engine engine, string name, SceneObject parent, int layer, Mesh mesh, Material material)
    {
        var o = Part(engine, name, parent, layer);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
    }

    private static Parts BuildParts()
    {
        var wood = MeshData.Combine(
            // Butt, tapering wrist with a pistol grip, and a long fore-end under the barrel.
            Box(new Vector3(0.040f, 0.120f, 0.22f), new Vector3(0f, -0.045f, -0.40f), Wood),
            Box(new Vector3(0.044f, 0.125f, 0.02f), new Vector3(0f, -0.045f, -0.515f), DarkWood),
            Box(new Vector3(0.036f, 0.060f, 0.16f), new Vector3(0f, -0.020f, -0.22f), Wood, pitch: -8f),
            Box(new Vector3(0.034f, 0.075f, 0.05f), new Vector3(0f, -0.065f, -0.115f), DarkWood, pitch: 18f),
            Box(new Vector3(0.030f, 0.018f, 0.12f), new Vector3(0f, 0.022f, -0.33f), Wood),
            Box(new Vector3(0.046f, 0.050f, 0.40f), new Vector3(0f, -0.022f, 0.22f), Wood),
            Box(new Vector3(0.040f, 0.030f, 0.06f), new Vector3(0f, -0.040f, 0.44f), DarkWood));

        var metal = MeshData.Combine(
            // Receiver and the barrel with its muzzle brake.
            AlongZ(MeshBuilder.Cylinder(0.019f, 0.24f, 20, true, Steel), new Vector3(0f, 0.004f, 0.02f)),
            AlongZ(MeshBuilder.Cylinder(0.010f, 0.62f, 16, true, DarkSteel), new Vector3(0f, 0.004f, 0.45f)),
            AlongZ(MeshBuilder.Cylinder(0.014f, 0.06f, 16, true, Steel), new Vector3(0f, 0.004f, 0.77f)),
            // Trigger guard and trigger.
            Box(new Vector3(0.010f, 0.008f, 0.07f), new Vector3(0f, -0.058f, -0.035f), DarkSteel),
            Box(new Vector3(0.006f, 0.022f, 0.006f), new Vector3(0f, -0.038f, -0.03f), DarkSteel, pitch: 15f),
            // Scope rings and bases.
            Box(new Vector3(0.016f, 0.030f, 0.020f), new Vector3(0f, 0.032f, -0.04f), DarkSteel),
            Box(new Vector3(0.016f, 0.030f, 0.020f), new Vector3(0f, 0.032f, 0.10f), DarkSteel),
            // The scope: tube, eyepiece and objective bells, elevation and windage turrets.
            AlongZ(MeshBuilder.Cylinder(0.016f, 0.30f, 24, false, Steel), new Vector3(0f, 0.060f, 0.03f)),
            AlongZ(MeshBuilder.Lathe(BellProfile(0.016f, 0.021f, 0.07f), 24, Steel), new Vector3(0f, 0.060f, -0.12f), flip: true),
            AlongZ(MeshBuilder.Lathe(BellProfile(0.016f, 0.027f, 0.09f), 24, Steel), new Vector3(0f, 0.060f, 0.18f)),
            Moved(MeshBuilder.Cylinder(0.009f, 0.028f, 14, true, DarkSteel), new Vector3(0f, 0.084f, 0.03f)),
            Moved(MeshBuilder.Cylinder(0.009f, 0.028f, 14, true, DarkSteel).Transformed(Matrix4x4.CreateRotationZ(MathF.PI / 2f)), new Vector3(0.024f, 0.060f, 0.03f)));

        var lenses = MeshData.Combine(
            // Front and rear glass, each a disc closing its bell and facing out of its end of the scope.
            MeshBuilder.Disc(0.027f, 24, LensTint).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.060f, 0.2245f)),
            MeshBuilder.Disc(0.021f, 24, LensTint).Transformed(Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.060f, -0.1645f)));

        // The bolt: a short arm out to the right from the receiver with a round knob.
        var bolt = MeshData.Combine(
            AlongZ(MeshBuilder.Cylinder(0.008f, 0.05f, 12, true, Steel), new Vector3(-0.018f, 0f, 0f)),
            Box(new Vector3(0.050f, 0.008f, 0.010f), new Vector3(0.022f, 0f, 0f), Steel),
            Moved(MeshBuilder.Sphere(0.0105f, 14, 8, DarkSteel), new Vector3(0.050f, 0f, 0f)));

        var magazine = MeshData.Combine(
            Box(new Vector3(0.030f, 0.050f, 0.075f), new Vector3(0f, -0.015f, 0f), DarkSteel),
            Box(new Vector3(0.032f, 0.008f, 0.080f), new Vector3(0f, -0.043f, 0f), Steel));

        return new Parts(
            new Mesh(wood, "rifle-stock"), new Mesh(metal, "rifle-metal"), new Mesh(lenses, "rifle-lenses"),
            new Mesh(bolt, "rifle-bolt"), new Mesh(magazine, "rifle-magazine"),
            new Material("rifle-wood") { Specular = 0.15f, Shininess = 12f },
            new Material("rifle-steel") { Specular = 0.55f, Shininess = 48f },
            new Material("rifle-lens") { Specular = 1f, Shininess = 96f });
    }

    /// <summary>A flared tube end: from the tube's radius out to the bell's, over its length (along +y before turning).</summary>
    private static Vector2[] BellProfile(float tube, float bell, float length) =>
    [
        new(tube, -length / 2f),
        new(tube * 1.05f, -length * 0.15f),
        new(bell, length * 0.25f),
        new(bell, length / 2f),
    ];

    private static MeshData Box(Vector3 size, Vector3 at, Color color, float pitch = 0f) =>
        MeshBuilder.Box(size, color).Transformed(Matrix4x4.CreateRotationX(pitch * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(at));

    /// <summary>Turns a y-axis primitive onto the z axis (the bore line), optionally facing back, and moves it.</summary>
    private static MeshData AlongZ(MeshData m, Vector3 at, bool flip = false) =>
        m.Transformed(Matrix4x4.CreateRotationX((flip ? -1f : 1f) * MathF.PI / 2f) * Matrix4x4.CreateTranslation(at));

    private static MeshData Moved(MeshData m, Vector3 at) => m.Transformed(Matrix4x4.CreateTranslation(at));
}
