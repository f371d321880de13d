/*
 * Turns each entry of LevelLayout.All into a tree of scene objects under one holder and returns
 * the level roots in an array where level n sits at index n - 1. Build places a root first, then
 * fills it through AddStand and AddProp, whose positions are root-local and so follow the root's
 * place and heading. The meshes are made once, on first use or early through Warm, and are shared
 * by the levels.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The sixteen content roots of the gameplay scene (<c>GamePlayScript.LPlay</c>), one per level, each standing
/// on its level's firing position and facing its heading, holding the stands and props of <see cref="LevelLayout"/>.
/// All start switched off; the set-up switches on the one of the level being played.
/// </summary>
public static class LevelContent
{
    /// <summary>
    /// Indexed by the number of the StandKind: GetValues returns the values in ascending order and
    /// the kinds run from 0 without gaps, so Table is at 0 and Barrel at 4. A kind numbered outside
    /// that run would break the lookup in AddStand.
    /// </summary>
    private static readonly Lazy<Mesh[]> StandMeshes = new(() =>
        Enum.GetValues<StandKind>().Select(k => new Mesh(WorldArt.Stand(k), "Stand " + k)).ToArray());

    /// <summary>
    /// AddProp picks from this array by the literal indices 0 to 3, so the order here can't change
    /// without changing them too.
    /// </summary>
    private static readonly Lazy<Mesh[]> PropMeshes = new(() =>
    [
        new Mesh(WorldArt.Fence(LevelLayout.FenceSegmentLength), "Fence"),
        new Mesh(WorldArt.HayBale(), "Hay bale"),
        new Mesh(WorldArt.LooseCrate(), "Loose crate"),
        new Mesh(WorldArt.Berm(1f), "Berm"),
    ]);

    /// <summary>Makes the shared stand and prop meshes now.</summary>
    public static void Warm()
    {
        _ = StandMeshes.Value;
        _ = PropMeshes.Value;
    }

    /// <summary>
    /// Pads to two digits: level 7 gives Level07, level 12 gives Level12.
    /// </summary>
    public static string RootName(int level) => "Level" + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds the roots, all inactive, in level order.</summary>
    public static SceneObject[] Build(Engine engine)
    {
        var props = new Material("Props");
        var holder = engine.CreateObject("LevelContent");
        var roots = new SceneObject[LevelTable.LastLevel];
        foreach (var layout in LevelLayout.All)
        {
            var root = engine.CreateObject(RootName(layout.Level), holder);
            // Switched off before anything is put under it, so the stands and props are put
            // together beneath an inactive root.
            root.SetActive(false);
            root.Transform.LocalPosition = layout.RootPosition;
            root.Transform.LocalRotation = MathX.Euler(0f, layout.Heading, 0f);
            for (var i = 0; i < layout.Stands.Count; i++) AddStand(engine, root, layout.Stands[i], i, props);
            foreach (var prop in layout.Props) AddProp(engine, root, prop, props);
            // Placed by level number rather than by loop order, so callers can index with level -
            // 1.
            roots[layout.Level - 1] = root;
        }
        return roots;
    }

    private static void AddStand(Engine engine, SceneObject root, StandSpot stand, int index, Material material)
    {
        var o = engine.CreateObject("Stand" + index, root);
        var height = stand.Height;
        // Top is the centre of the upper surface, while the object's origin is at its foot, so the
        // height comes off. A table with its top at y = 0.9 has its origin at 0.
        o.Transform.LocalPosition = stand.Top - new Vector3(0f, height, 0f);
        o.Transform.LocalRotation = MathX.Euler(0f, stand.Yaw, 0f);
        var mesh = StandMeshes.Value[(int)stand.Kind];
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        // One box for the whole stand: bullets stop on it and broken pieces land on its top.
        o.AddComponent<BoxCollider>(c =>
        {
            // TopSize.Y is a depth, so it goes to z. The centre at half height makes the box run
            // from the foot to the top: 0 to 0.9 for a table.
            c.size = new Vector3(stand.TopSize.X, height, stand.TopSize.Y);
            c.center = new Vector3(0f, height * 0.5f, 0f);
        });
    }

    private static void AddProp(Engine engine, SceneObject root, PropSpot prop, Material material)
    {
        var o = engine.CreateObject(prop.Kind.ToString(), root);
        o.Transform.LocalPosition = prop.Base;
        o.Transform.LocalRotation = MathX.Euler(0f, prop.Yaw, 0f);
        var meshes = PropMeshes.Value;
        switch (prop.Kind)
        {
            // The fence gets no collider, and its length is already in the mesh, so prop.Length is
            // not read here.
            case PropKind.Fence:
                Draw(o, meshes[0], material);
                break;
            case PropKind.HayBale:
                Draw(o, meshes[1], material);
                o.AddComponent<BoxCollider>(c =>
                {
                    c.size = new Vector3(1.2f, 1.45f, 1.45f);
                    c.center = new Vector3(0f, 0.72f, 0f);
                });
                break;
            case PropKind.LooseCrate:
                Draw(o, meshes[2], material);
                o.AddComponent<BoxCollider>(c =>
                {
                    c.size = new Vector3(0.7f, 0.7f, 0.7f);
                    c.center = new Vector3(0f, 0.35f, 0f);
                });
                break;
            case PropKind.Berm:
                o.Tag = OutdoorWorld.GroundTag;
                // The berm mesh is made with length 1 and stretched along x. BuildProps sets the
                // length to 30 + 0.45 * distance, so a bank 100 m out is 75 m long.
                o.Transform.LocalScale = new Vector3(prop.Length, 1f, 1f);
                Draw(o, meshes[3], material);
                o.AddComponent<BoxCollider>(c =>
                {
                    c.size = new Vector3(0.9f, 2f, 7f);
                    c.center = new Vector3(0f, 1f, 0f);
                });
                break;
        }
    }

    private static void Draw(SceneObject o, Mesh mesh, Material material) =>
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
}
