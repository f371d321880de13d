using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// Draws a mesh with a material at its object's pose. It belongs to its object's layer, so only cameras whose
/// culling mask holds that layer see it. A renderer without a material draws in plain grey.
/// </summary>
public sealed class MeshRenderer : Component
{
    private int cachedTransformVersion = -1;
    private int cachedMeshId = -1;
    private int cachedMeshVersion = -1;
    private Vector3 scaleAtCache;
    private Matrix4x4 world;
    private Vector3 sphereCentre;
    private float sphereRadius;

    internal int RegistryIndex = -1;

    private MeshLod[] lods = [];
    private Vector3 boxMin;
    private Vector3 boxMax;

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>
    /// Scenery a lower graphics preset may leave out in the distance (trees, bushes, rocks): it is not drawn
    /// beyond <see cref="RenderWorld.DetailDistance"/>, judged as the level-of-detail distances are (a narrower
    /// field of view brings it nearer).
    /// </summary>
    public bool IsDetail { get; set; }

    /// <summary>
    /// Coarser versions of <see cref="Mesh"/> with the distances they take over from, nearest first (the list is
    /// copied and sorted). The culling pass picks one per camera; bounds and culling stay those of
    /// <see cref="Mesh"/>. Empty by default: the mesh is drawn at every distance.
    /// </summary>
    public IReadOnlyList<MeshLod> Lods
    {
        get => lods;
        set
        {
            var copy = value.ToArray();
            foreach (var lod in copy)
            {
                if (lod.Mesh is null) throw new ArgumentException("A level of detail needs a mesh.", nameof(value));
                if (!(lod.Distance > 0f)) throw new ArgumentException("A level of detail's distance must be positive.", nameof(value));
            }
            Array.Sort(copy, static (a, b) => a.Distance.CompareTo(b.Distance));
            lods = copy;
        }
    }

    /// <summary>The mesh to draw at <paramref name="distance"/> (as at the reference field of view): the last level whose distance is reached, else <see cref="Mesh"/>.</summary>
    public Mesh? MeshAt(float distance)
    {
        var chosen = Mesh;
        if (chosen is null) return null;
        foreach (var lod in lods)
        {
            if (distance < lod.Distance) break;
            chosen = lod.Mesh;
        }
        return chosen;
    }

    /// <summary>Among transparent things, higher orders draw later (over lower ones) whatever their distance.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnabled() => Engine.RenderWorld.Add(this);
    protected internal override void OnDisabled() => Engine.RenderWorld.Remove(this);

    /// <summary>The object's local-to-world matrix (row-vector convention), cached until the pose changes.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return world;
        }
    }

    /// <summary>A sphere around the mesh in world space, for culling and distance sorting; false without a mesh.</summary>
    public bool TryGetWorldSphere(out Vector3 centre, out float radius)
    {
        if (Mesh is null)
        {
            centre = Transform.Position;
            radius = 0f;
            return false;
        }
        Refresh();
        centre = sphereCentre;
        radius = sphereRadius;
        return true;
    }

    /// <summary>
    /// How far <paramref name="eye"/> is from the nearest point of the mesh's world box (0 inside it): what picks
    /// the level of detail, so a large mesh (a terrain chunk) keeps its detail while any part of it is near.
    /// </summary>
    public float DistanceToBounds(Vector3 eye)
    {
        if (Mesh is null) return Vector3.Distance(eye, Transform.Position);
        Refresh();
        return Vector3.Distance(eye, Vector3.Clamp(eye, boxMin, boxMax));
    }

    private void Refresh()
    {
        var t = Transform;
        var mesh = Mesh;
        var meshId = mesh?.Id ?? 0;
        var meshVersion = mesh?.Version ?? 0;
        if (t.Version == cachedTransformVersion && meshId == cachedMeshId && meshVersion == cachedMeshVersion) return;
        cachedTransformVersion = t.Version;
        cachedMeshId = meshId;
        cachedMeshVersion = meshVersion;
        world = t.LocalToWorldMatrix;
        scaleAtCache = t.LossyScale;
        if (mesh is null)
        {
            sphereCentre = t.Position;
            sphereRadius = 0f;
            return;
        }
        var b = mesh.Bounds;
        boxMin = new Vector3(float.MaxValue);
        boxMax = new Vector3(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Vector3.Transform(local, world);
            boxMin = Vector3.Min(boxMin, p);
            boxMax = Vector3.Max(boxMax, p);
        }
        sphereCentre = Vector3.Transform(b.Center, world);
        var maxScale = MathF.Max(MathF.Abs(scaleAtCache.X), MathF.Max(MathF.Abs(scaleAtCache.Y), MathF.Abs(scaleAtCache.Z)));
        sphereRadius = b.Size.Length() * 0.5f * maxScale;
    }
}
