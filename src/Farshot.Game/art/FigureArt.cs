using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// Plain mannequins for the practice range, generated from boxes, capsules and a ball for a head (no face):
/// the wandering figure, the mannequin it becomes when it is knocked over, and the practice dummy. Origins are
/// at the feet; a figure is 1.8 m tall.
/// </summary>
public static class FigureArt
{
    public const string FigureName = "Figure", FallenName = "FallenFigure", DummyName = "Dummy";

    /// <summary>Tags of the figures each kind of spawner keeps alive: they count their populations apart.</summary>
    public const string WandererTag = "Enemy", WalkerTag = "Walker";

    public const float Height = 1.8f, Radius = 0.3f, HeadRadius = 0.13f;

    /// <summary>Hit points of a figure: one body hit of the rifle knocks it over.</summary>
    public const int FigureHp = 10;

    private static readonly Material skin = new("mannequin") { Specular = 0.15f, Shininess = 16f };

    private static readonly Dictionary<Color, (Mesh Body, Mesh Head)> meshes = [];
    private static readonly Dictionary<(string, Color), ObjectTemplate> figures = [];
    private static readonly Dictionary<Color, ObjectTemplate> fallen = [];

    public static readonly Color Sand = new(0.86f, 0.74f, 0.56f), Slate = new(0.48f, 0.58f, 0.68f), Straw = new(0.9f, 0.8f, 0.45f);

    private static (Mesh Body, Mesh Head) Meshes(Color colour)
    {
        lock (meshes)
        {
            if (meshes.TryGetValue(colour, out var m)) return m;
            var joint = Color.Lerp(colour, new Color(0.25f, 0.22f, 0.2f), 0.45f);
            var body = MeshData.Combine(
                // legs, hips, torso, shoulders, arms
                MeshBuilder.Capsule(0.075f, 0.86f, 8, colour).Transformed(Matrix4x4.CreateTranslation(-0.1f, 0.43f, 0f)),
                MeshBuilder.Capsule(0.075f, 0.86f, 8, colour).Transformed(Matrix4x4.CreateTranslation(0.1f, 0.43f, 0f)),
                MeshBuilder.Box(new Vector3(0.34f, 0.16f, 0.2f), joint).Transformed(Matrix4x4.CreateTranslation(0f, 0.9f, 0f)),
                MeshBuilder.Capsule(0.16f, 0.6f, 10, colour).Transformed(Matrix4x4.CreateScale(1.05f, 1f, 0.7f) * Matrix4x4.CreateTranslation(0f, 1.22f, 0f)),
                MeshBuilder.Capsule(0.06f, 0.62f, 8, colour).Transformed(Matrix4x4.CreateRotationZ(0.12f) * Matrix4x4.CreateTranslation(-0.25f, 1.18f, 0f)),
                MeshBuilder.Capsule(0.06f, 0.62f, 8, colour).Transformed(Matrix4x4.CreateRotationZ(-0.12f) * Matrix4x4.CreateTranslation(0.25f, 1.18f, 0f)),
                MeshBuilder.Cylinder(0.045f, 0.12f, 8, color: joint).Transformed(Matrix4x4.CreateTranslation(0f, 1.55f, 0f)));
            var head = MeshBuilder.Sphere(HeadRadius, 14, 10, colour).Transformed(Matrix4x4.CreateScale(0.9f, 1.1f, 0.95f));
            m = (new Mesh(body, "mannequin-body"), new Mesh(head, "mannequin-head"));
            meshes[colour] = m;
            return m;
        }
    }

    /// <summary>
    /// A figure that wanders (<see cref="Enemy"/>) on a character motor, a body and a head receiver over one set of
    /// hit points, knocked over by the first hit that takes them (<see cref="FigureFall"/>).
    /// </summary>
    public static ObjectTemplate Wanderer(string tag, Color colour)
    {
        lock (figures)
        {
            if (figures.TryGetValue((tag, colour), out var t)) return t;
            t = new ObjectTemplate(FigureName, e => BuildFigure(e, tag, colour)) { Tag = tag };
            figures[(tag, colour)] = t;
            return t;
        }
    }

    private static SceneObject BuildFigure(Engine e, string tag, Color colour)
    {
        var (bodyMesh, headMesh) = Meshes(colour);
        var figure = new SceneObject(e, FigureName) { Tag = tag };
        Draw(figure, bodyMesh);
        figure.AddComponent<CharacterMotor>(m =>
        {
            m.radius = Radius;
            m.height = Height - 0.1f;
            m.center = new Vector3(0f, (Height - 0.1f) * 0.5f, 0f);
        });
        var damage = figure.AddComponent<DamageManager>(d => d.hp = FigureHp);
        figure.AddComponent<Hit_Body>(h =>
        {
            h.ParticleHit = EffectArt.DustPuff;
            h.ParticleLifeTime = 1.5f;
            h.Sounds = EffectArt.WoodSounds;
            h.damageManage = damage;
        });
        var head = new SceneObject(e, "Head", figure);
        head.Transform.LocalPosition = new Vector3(0f, Height - HeadRadius, 0f);
        Draw(head, headMesh);
        head.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = HeadRadius;
            c.height = HeadRadius * 2f;
        });
        head.AddComponent<Hit_Head>(h =>
        {
            h.ParticleHit = EffectArt.DustPuff;
            h.ParticleLifeTime = 1.5f;
            h.Sounds = EffectArt.WoodSounds;
            h.damageManage = damage;
        });
        figure.AddComponent<Enemy>();
        figure.AddComponent<FigureFall>(f => f.Fallen = Fallen(colour));
        return figure;
    }

    /// <summary>The knocked-over mannequin: one rigid body, started on its way down by <see cref="RagdollForce"/>.</summary>
    public static ObjectTemplate Fallen(Color colour)
    {
        lock (fallen)
        {
            if (fallen.TryGetValue(colour, out var t)) return t;
            t = new ObjectTemplate(FallenName, e =>
            {
                // The body's origin is its middle, where the physics puts its weight: a body weighted at its
                // feet would right itself.
                var o = new SceneObject(e, FallenName);
                Parts(e, o, colour, -BodyMiddle);
                o.AddComponent<BoxCollider>(c => c.size = new Vector3(0.36f, 1.66f, 0.22f));
                o.AddComponent<RigidBody>(r =>
                {
                    r.mass = 30f;
                    r.angularDrag = 0.3f;
                });
                o.AddComponent<RagdollForce>();
                return o;
            });
            fallen[colour] = t;
            return t;
        }
    }

    /// <summary>
    /// The practice dummy: a mannequin on a heavy round base, loose on the ground (a rigid body the shot pushes
    /// over), put back up by <see cref="DummyTarget"/>, standing on a flat base whose top is <paramref name="feet"/>.
    /// </summary>
    public static SceneObject Dummy(Engine engine, Vector3 feet, float yaw)
    {
        var holder = engine.CreateObject(DummyName);
        var rotation = MathX.Euler(0f, yaw, 0f);
        // A flat base, so the dummy's rest pose is truly at rest (on the bumpy ground it would settle, and a
        // settling dummy looks knocked).
        var plate = engine.CreateObject("DummyBase", holder);
        plate.Transform.Position = feet + new Vector3(0f, -BaseThickness * 0.5f, 0f);
        plate.Transform.Rotation = rotation;
        plate.Transform.LocalScale = new Vector3(1.4f, BaseThickness, 1.4f);
        Draw(plate, baseMesh.Value);
        plate.AddComponent<BoxCollider>(c => c.size = Vector3.One);
        var body = engine.CreateObject("DummyBody", holder);
        body.Transform.Position = feet + new Vector3(0f, 0.88f, 0f);
        body.Transform.Rotation = rotation;
        Parts(engine, body, Straw, -BodyMiddle);
        body.AddComponent<BoxCollider>(c => c.size = new Vector3(0.4f, 0.88f * 2f, 0.24f));
        body.AddComponent<RigidBody>(r =>
        {
            // Heavy enough that a hit pushes it over rather than throwing it across the range.
            r.mass = 12f;
            r.angularDrag = 0.2f;
        });
        body.AddComponent<Hit_Normal>(h =>
        {
            h.Sounds = EffectArt.WoodSounds;
            h.ParticleHit = EffectArt.DustPuff;
            h.ParticleLifeTime = 1.5f;
        });
        holder.AddComponent<DummyTarget>(d => d.Target = body);
        return holder;
    }

    private const float BaseThickness = 0.12f;

    private static readonly Lazy<Mesh> baseMesh = new(() => new Mesh(MeshBuilder.Box(Vector3.One, WorldArt.DarkWood), "dummy-base"));

    /// <summary>Half the figure's height: the middle of a loose mannequin's body, where its origin is.</summary>
    public const float BodyMiddle = 0.88f;

    /// <summary>The drawn body and head under <paramref name="parent"/>, its feet <paramref name="feet"/> above the parent's origin.</summary>
    private static void Parts(Engine engine, SceneObject parent, Color colour, float feet)
    {
        var (bodyMesh, headMesh) = Meshes(colour);
        var look = engine.CreateObject("Body", parent);
        look.Transform.LocalPosition = new Vector3(0f, feet, 0f);
        Draw(look, bodyMesh);
        var head = engine.CreateObject("Head", look);
        head.Transform.LocalPosition = new Vector3(0f, Height - HeadRadius, 0f);
        Draw(head, headMesh);
    }

    private static void Draw(SceneObject o, Mesh mesh) =>
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = skin;
        });
}
