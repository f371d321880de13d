using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The outdoor range every level is played in: terrain from <see cref="WorldShape.Height"/> in chunks (each
/// drawn and solid, tagged "ground"), dirt pads at the firing positions, tree lines and rocks along the edges
/// of the fields of fire, a mountain ring on the horizon, the sun, the sky and the haze.
/// </summary>
public static class OutdoorWorld
{
    public const string GroundTag = "ground";

    /// <summary>Terrain cell size in metres and cells per chunk side.</summary>
    public const float CellSize = 5f;
    public const int ChunkCells = 36;

    /// <summary>
    /// The solid ground is the same height function on a coarser grid: a quarter of the triangles, within a few
    /// centimetres of the drawn surface on the gentle fields, and cheap for the physics to hold.
    /// </summary>
    public const float ColliderCellSize = 10f;
    public const int ColliderChunkCells = 64;

    /// <summary>Radius of the dirt patch drawn at each firing position (inside the flat part of the pad).</summary>
    public const float PadMeshRadius = 4.2f;

    // The meshes of the world never change, so they are made once per process and shared by every load.
    private static readonly Lazy<WorldMeshes> Meshes = new(BuildMeshes, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A tree, bush or rock of the world: which mesh, where, turned and scaled how.</summary>
    public readonly record struct Placement(int Mesh, Vector3 Position, float Yaw, float Scale);

    /// <summary>
    /// Coarser terrain for the distance: cells of twice and four times the size, from these distances (at the
    /// reference field of view, to the nearest point of a chunk) on. Only the player's own chunk and its nearest
    /// neighbours keep the 5 m grid: beyond 60 m a 10 m cell's difference from the finer surface shows only where
    /// a far hill's outline crosses the sky, by a pixel or two, and the ground's triangles are what a software
    /// rasteriser's main thread pays most for (about 0.2 µs each). A scope scales the distances up.
    /// </summary>
    public const float TerrainLod1Distance = 60f;
    public const float TerrainLod2Distance = 300f;

    /// <summary>How far the coarser chunks' skirts hang below their edges.</summary>
    public const float TerrainSkirtDepth = 3f;

    private sealed record WorldMeshes(
        Mesh[] Terrain,
        MeshLod[][] TerrainLods,
        MeshData[] ColliderData,
        Mesh Mountains,
        Mesh[] Pads,
        Mesh[] Scatter,
        Mesh?[] ScatterCoarse,
        Placement[] Placements,
        Texture GrassDetail);

    /// <summary>Makes the shared meshes and the ground's physics triangles now (the first scene load would otherwise pay for them).</summary>
    public static void Warm()
    {
        foreach (var data in Meshes.Value.ColliderData) MeshCollider.Prepare(data);
    }

    /// <summary>Trees, bushes and rocks of the world, for tests and tools.</summary>
    public static IReadOnlyList<Placement> ScatterPlacements => Meshes.Value.Placements;

    public static int TerrainTriangles => Meshes.Value.Terrain.Sum(m => m.TriangleCount);

    public static int ColliderTriangles => Meshes.Value.ColliderData.Sum(m => m.TriangleCount);

    public static void Build(Engine engine)
    {
        var meshes = Meshes.Value;
        SetSkyAndSun(engine);

        var terrainMaterial = new Material("Terrain")
        {
            Texture = meshes.GrassDetail,
            TextureScale = new Vector2(WorldShape.SizeX / 6f, WorldShape.SizeZ / 6f),
        };
        var terrain = engine.CreateObject("Terrain");
        terrain.AddComponent<Terrain>(t =>
        {
            t.heightAt = WorldShape.Height;
            t.areaMin = new Vector2(WorldShape.MinX, WorldShape.MinZ);
            t.areaSize = new Vector2(WorldShape.SizeX, WorldShape.SizeZ);
        });
        for (var i = 0; i < meshes.Terrain.Length; i++)
        {
            var chunk = engine.CreateObject("TerrainChunk" + i, terrain);
            chunk.Tag = GroundTag;
            var mesh = meshes.Terrain[i];
            var lods = meshes.TerrainLods[i];
            chunk.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Lods = lods;
                r.Material = terrainMaterial;
            });
        }
        for (var i = 0; i < meshes.ColliderData.Length; i++)
        {
            var solid = engine.CreateObject("TerrainCollider" + i, terrain);
            solid.Tag = GroundTag;
            var data = meshes.ColliderData[i];
            solid.AddComponent<MeshCollider>(c => c.mesh = data);
        }

        var padMaterial = new Material("Pads") { Texture = meshes.GrassDetail, TextureScale = new Vector2(2f, 2f) };
        var pads = engine.CreateObject("Pads");
        foreach (var field in WorldShape.LevelFields)
        {
            var pad = engine.CreateObject("Pad" + field.Level, pads);
            pad.Transform.LocalPosition = new Vector3(field.Pad.X, field.PadHeight + 0.02f, field.Pad.Y);
            var mesh = meshes.Pads[field.Level - 1];
            pad.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = padMaterial;
            });
        }

        var mountains = engine.CreateObject("Mountains");
        mountains.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = meshes.Mountains;
            r.Material = new Material("Mountains") { Fog = false };
        });

        var plants = new Material("Plants");
        var scatter = engine.CreateObject("Scatter");
        foreach (var p in meshes.Placements)
        {
            var o = engine.CreateObject("Tree", scatter);
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalRotation = MathX.Euler(0f, p.Yaw, 0f);
            o.Transform.LocalScale = new Vector3(p.Scale);
            var mesh = meshes.Scatter[p.Mesh];
            var coarse = meshes.ScatterCoarse[p.Mesh];
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = plants;
                r.IsDetail = true;
                // A bigger tree's facets are bigger: it keeps its detail proportionally further.
                if (coarse is not null) r.Lods = [new MeshLod(coarse, WorldArt.BroadleafCoarseFrom * p.Scale)];
            });
        }
    }

    private static void SetSkyAndSun(Engine engine)
    {
        var settings = engine.RenderSettings;
        settings.Reset();
        settings.SkyTopColor = new Color(0.24f, 0.45f, 0.80f);
        settings.SkyHorizonColor = new Color(0.72f, 0.82f, 0.92f);
        settings.SkyGroundColor = new Color(0.55f, 0.6f, 0.62f);
        settings.AmbientSkyColor = new Color(0.44f, 0.52f, 0.64f);
        settings.AmbientGroundColor = new Color(0.32f, 0.30f, 0.24f);
        settings.Fog = true;
        settings.FogColor = new Color(0.70f, 0.79f, 0.90f);
        settings.FogDensity = 0.0013f;

        // Late morning from the south-west: a warm light across the ranges, whichever way each faces.
        SceneLighting.AddSun(engine, 38f, 35f, new Color(1f, 0.93f, 0.80f), 1.1f);
    }

    private static readonly Color Oak = Color.FromHex(0x4E7F36);
    private static readonly Color Birch = Color.FromHex(0x6B8C3A);

    private static WorldMeshes BuildMeshes()
    {
        var cellsX = (int)(WorldShape.SizeX / CellSize);
        var cellsZ = (int)(WorldShape.SizeZ / CellSize);
        var chunks = TerrainMeshes.Chunked(WorldShape.Height, GroundColor, WorldShape.MinX, WorldShape.MinZ,
            WorldShape.SizeX, WorldShape.SizeZ, cellsX, cellsZ, ChunkCells, TerrainLod1Distance, TerrainLod2Distance, TerrainSkirtDepth,
            static i => "Terrain " + i);
        var terrain = chunks.Select(c => c.Mesh).ToArray();
        var terrainLods = chunks.Select(c => c.Lods).ToArray();
        var colliders = MeshBuilder.Terrain(WorldShape.Height, static (_, _, _) => Color.White, WorldShape.MinX, WorldShape.MinZ,
            WorldShape.SizeX, WorldShape.SizeZ, (int)(WorldShape.SizeX / ColliderCellSize), (int)(WorldShape.SizeZ / ColliderCellSize), ColliderChunkCells).ToArray();

        var haze = new Color(0.70f, 0.79f, 0.90f);
        var mountains = new Mesh(WorldArt.MountainRing(new Vector2(-60f, 0f), 1050f, 1750f, haze), "Mountains");

        var pads = WorldShape.LevelFields.Select(f => new Mesh(WorldArt.DirtPad(PadMeshRadius, f.Level), "Pad " + f.Level)).ToArray();

        Mesh[] scatter =
        [
            new(WorldArt.Conifer(Color.FromHex(0x2F5A2E)), "Fir"),
            new(WorldArt.Conifer(Color.FromHex(0x3B6B34), 0.8f), "Slim fir"),
            new(WorldArt.Broadleaf(Oak), "Oak"),
            new(WorldArt.Broadleaf(Birch), "Birch"),
            new(WorldArt.Bush(Color.FromHex(0x476E30)), "Bush"),
            new(WorldArt.Rock(1), "Rock"),
            new(WorldArt.Rock(2), "Boulder"),
        ];
        var grass = new Texture("Grass detail", ImageBuilder.Noise(128, 128, new Color(0.80f, 0.80f, 0.80f), Color.White, 5, 6, 6, 4)) { Repeat = true };
        // The leafy trees are most of the scatter's triangles; firs, bushes and rocks are cheap enough as they are.
        Mesh?[] coarse = [null, null,
            new(WorldArt.Broadleaf(Oak, WorldArt.BroadleafDetail.Coarse), "Oak (coarse)"),
            new(WorldArt.Broadleaf(Birch, WorldArt.BroadleafDetail.Coarse), "Birch (coarse)"),
            null, null, null];
        return new WorldMeshes(terrain, terrainLods, colliders, mountains, pads, scatter, coarse, Scatter(), grass);
    }

    /// <summary>Grass in two greens, drier up the hills, rock on steep slopes, bare dirt on the pads.</summary>
    private static Color GroundColor(float x, float z, Vector3 normal)
    {
        var lush = Color.FromHex(0x5C8A36);
        var dry = Color.FromHex(0x8E9748);
        var rock = Color.FromHex(0x857E72);
        var dirt = Color.FromHex(0x9A7B55);
        var patch = WorldShape.Noise.Fractal(x / 40f, z / 40f, 3, 3);
        var c = Color.Lerp(lush, dry, WorldShape.SmoothStep(0.35f, 0.8f, patch) * 0.6f);
        var h = WorldShape.Height(x, z);
        c = Color.Lerp(c, dry, WorldShape.SmoothStep(8f, 30f, h) * 0.5f);
        c = Color.Lerp(c, rock, WorldShape.SmoothStep(0.86f, 0.7f, normal.Y));
        // Around the dirt patch the grass is worn thin.
        return Color.Lerp(c, dirt, WorldShape.PadDirt(x, z) * 0.35f);
    }

    /// <summary>
    /// Tree lines just outside every field of fire, scattered woods and rocks on the hills beyond, nothing
    /// inside a field or on a pad. The same seed gives the same world on every run.
    /// </summary>
    private static Placement[] Scatter()
    {
        var list = new List<Placement>();
        const float step = 7f;
        const float margin = 30f;
        for (var gz = WorldShape.MinZ + margin; gz < WorldShape.MinZ + WorldShape.SizeZ - margin; gz += step)
        {
            for (var gx = WorldShape.MinX + margin; gx < WorldShape.MinX + WorldShape.SizeX - margin; gx += step)
            {
                var ix = (int)MathF.Round(gx / step);
                var iz = (int)MathF.Round(gz / step);
                var roll = WorldShape.Noise.Hash(ix, iz, 101);
                var x = gx + (WorldShape.Noise.Hash(ix, iz, 102) - 0.5f) * step * 0.9f;
                var z = gz + (WorldShape.Noise.Hash(ix, iz, 103) - 0.5f) * step * 0.9f;
                var outside = WorldShape.OutsideFields(x, z);
                if (outside < 3f) continue;
                var pick = WorldShape.Noise.Hash(ix, iz, 104);
                var scale = 0.8f + 0.45f * WorldShape.Noise.Hash(ix, iz, 105);
                var yaw = 360f * WorldShape.Noise.Hash(ix, iz, 106);
                int mesh;
                if (outside < 24f)
                {
                    // The edge of a field: a dense line of trees with bushes and the odd rock in front.
                    if (roll > 0.45f) continue;
                    mesh = outside < 7f ? (pick < 0.6f ? 4 : 5 + (int)(pick * 10) % 2) : TreeKind(pick);
                }
                else
                {
                    // Woods on the hills: clumps where a slow noise says so, sparse elsewhere.
                    var clump = WorldShape.Noise.Value(x / 60f, z / 60f, 107);
                    if (roll > (clump > 0.62f ? 0.22f : 0.02f)) continue;
                    mesh = pick < 0.1f ? 6 : TreeKind(pick);
                }
                var y = WorldShape.Height(x, z) - 0.15f;
                list.Add(new Placement(mesh, new Vector3(x, y, z), yaw, scale));
            }
        }
        return [.. list];
    }

    private static int TreeKind(float pick) => pick switch
    {
        < 0.35f => 0,
        < 0.55f => 1,
        < 0.8f => 2,
        _ => 3,
    };
}
