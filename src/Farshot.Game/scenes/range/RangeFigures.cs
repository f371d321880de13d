using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The range's live targets: sand-coloured figures that an <see cref="EnemySpawner"/> keeps coming while the
/// player is within reach, slate-blue ones that a <see cref="Spawner"/> drops onto the terrain further out, and a
/// practice dummy near the pad that stands up again after it has been knocked over.
/// </summary>
public static class RangeFigures
{
    public const string EnemySpawnerName = "EnemySpawner", SpawnerName = "Spawner";

    /// <summary>Where the near spawner stands, and its size: activation radius and width (x), depth (z).</summary>
    public static readonly Vector3 EnemySpawnerAt = new(0f, 2f, 60f), EnemySpawnerScale = new(76f, 1f, 36f);

    public static readonly Vector3 SpawnerAt = new(-6f, 4f, 170f);

    public static readonly Vector3 DummyAt = new(7f, 0f, 35f);

    /// <summary>Builds them on the ground that <paramref name="groundHeight"/> describes (world x, z to height).</summary>
    public static void Build(Engine engine, Func<float, float, float> groundHeight)
    {
        var holder = engine.CreateObject("RangeFigures");

        var near = engine.CreateObject(EnemySpawnerName, holder);
        near.Transform.Position = EnemySpawnerAt + new Vector3(0f, groundHeight(EnemySpawnerAt.X, EnemySpawnerAt.Z), 0f);
        near.Transform.LocalScale = EnemySpawnerScale;
        near.AddComponent<EnemySpawner>(s =>
        {
            s.Objectman = [FigureArt.Wanderer(FigureArt.WandererTag, FigureArt.Sand)];
            s.MaxObject = 5;
            s.TimeSpawn = 3f;
        });

        var far = engine.CreateObject(SpawnerName, holder);
        far.Transform.Position = SpawnerAt + new Vector3(0f, groundHeight(SpawnerAt.X, SpawnerAt.Z), 0f);
        // A marker for whoever places it in the scene; the spawner hides it when the game runs.
        far.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = marker.Value;
            r.Material = Material.UnlitColor(new Color(1f, 0.3f, 0.8f), "spawner-marker");
        });
        far.AddComponent<Spawner>(s =>
        {
            s.Objectman = FigureArt.Wanderer(FigureArt.WalkerTag, FigureArt.Slate);
            s.enemyCount = 4;
            s.radiun = 25;
            s.timeSpawn = 3f;
        });

        var feet = DummyAt with { Y = groundHeight(DummyAt.X, DummyAt.Z) + 0.25f };
        FigureArt.Dummy(engine, feet, 180f).Transform.SetParent(holder.Transform);
    }

    private static readonly Lazy<Mesh> marker = new(() => new Mesh(Platform.Assets.MeshBuilder.Box(new Vector3(0.5f, 3f, 0.5f)), "spawner-marker"));
}
