using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Farshot.Rendering;

/// <summary>
/// GPU copies of the engine's meshes and textures, made on first use and again when their version moves.
/// Entries hold the engine object weakly; copies of objects the game has dropped are freed by <see cref="Sweep"/>.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>
    /// One mesh may need several GPU parts, all replaced together when its version changes. The
    /// weak reference lets the mesh be collected while its entry still exists.
    /// </summary>
    private sealed class MeshEntry(Farshot.Platform.Mesh owner, int version, RlMesh[] parts)
    {
        public readonly WeakReference<Farshot.Platform.Mesh> Owner = new(owner);
        public int Version = version;
        public RlMesh[] Parts = parts;
    }

    private sealed class TextureEntry(Farshot.Platform.Texture owner, int version, Texture2D gpu)
    {
        public readonly WeakReference<Farshot.Platform.Texture> Owner = new(owner);
        public int Version = version;
        public Texture2D Gpu = gpu;
    }

    private readonly Dictionary<int, MeshEntry> meshes = [];
    private readonly Dictionary<int, TextureEntry> textures = [];
    /// <summary>
    /// Scratch list for Sweep, reused to avoid an allocation each time. Ids are gathered first and
    /// their entries removed after the enumeration has ended.
    /// </summary>
    private readonly List<int> dead = [];

    public GpuCache()
    {
        var white = new ImageData(1, 1);
        white.Fill(Farshot.Platform.Color.White);
        White = Upload(white, repeat: false, mipmaps: false);
    }

    /// <summary>A 1×1 white texture: what untextured surfaces sample.</summary>
    public Texture2D White { get; }

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public RlMesh[] Get(Farshot.Platform.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh.Id, out var e))
        {
            if (e.Version == mesh.Version) return e.Parts;
            Unload(e.Parts);
            e.Parts = Upload(mesh.Data);
            e.Version = mesh.Version;
            return e.Parts;
        }
        var parts = Upload(mesh.Data);
        meshes[mesh.Id] = new MeshEntry(mesh, mesh.Version, parts);
        return parts;
    }

    /// <summary>
    /// Null stands for an untextured surface and gives the white texture, which leaves a colour
    /// multiplied by it unchanged.
    /// </summary>
    public Texture2D Get(Farshot.Platform.Texture? texture)
    {
        if (texture is null) return White;
        if (textures.TryGetValue(texture.Id, out var e))
        {
            if (e.Version == texture.Version) return e.Gpu;
            // The old texture is freed before its replacement is made, so a handle kept from an
            // earlier call is dead from here on.
            Raylib.UnloadTexture(e.Gpu);
            e.Gpu = Upload(texture.Image, texture.Repeat, mipmaps: true);
            e.Version = texture.Version;
            return e.Gpu;
        }
        var gpu = Upload(texture.Image, texture.Repeat, mipmaps: true);
        textures[texture.Id] = new TextureEntry(texture, texture.Version, gpu);
        return gpu;
    }

    /// <summary>Frees the GPU copies of meshes and textures that nothing in the game refers to any more.</summary>
    public void Sweep()
    {
        dead.Clear();
        foreach (var (id, e) in meshes)
            if (!e.Owner.TryGetTarget(out _)) dead.Add(id);
        foreach (var id in dead)
        {
            Unload(meshes[id].Parts);
            meshes.Remove(id);
        }
        // The list still holds mesh ids, which must not be looked up among the textures.
        dead.Clear();
        foreach (var (id, e) in textures)
            if (!e.Owner.TryGetTarget(out _)) dead.Add(id);
        foreach (var id in dead)
        {
            Raylib.UnloadTexture(textures[id].Gpu);
            textures.Remove(id);
        }
    }

    /// <summary>
    /// Parts keep the order of the chunks, and each becomes a separate GPU mesh with its own
    /// vertices and indices.
    /// </summary>
    private static RlMesh[] Upload(MeshData data)
    {
        var chunks = data.SplitIntoChunks();
        var parts = new RlMesh[chunks.Count];
        for (var i = 0; i < chunks.Count; i++) parts[i] = UploadOne(chunks[i]);
        return parts;
    }

    /// <summary>One chunk's vertices and indices handed to the GPU (the bench's floor program uploads the same way).</summary>
    internal static RlMesh UploadOne(MeshData d)
    {
        var m = new RlMesh(d.VertexCount, d.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        d.Positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        d.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        d.Uvs.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        var colours = m.ColorsAs<RlColor>();
        for (var i = 0; i < d.VertexCount; i++)
        {
            var (r, g, b, a) = d.Colors[i].ToBytes();
            colours[i] = new RlColor(r, g, b, a);
        }
        var indices = m.IndicesAs<ushort>();
        for (var i = 0; i < d.Indices.Length; i++) indices[i] = (ushort)d.Indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static void Unload(RlMesh[] parts)
    {
        foreach (var p in parts) Raylib.UnloadMesh(p);
    }

    private static unsafe Texture2D Upload(ImageData image, bool repeat, bool mipmaps)
    {
        Texture2D tex;
        var mip = mipmaps && image.Width >= 8 && image.Height >= 8;
        fixed (byte* pixels = image.Rgba)
        {
            var img = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The mip chain is made here on the CPU and uploaded with the picture: the GL driver's own mipmap
            // generation costs software GL tens of milliseconds per texture (it sets up a blit for each), which
            // made up most of the first menu frame.
            if (mip)
            {
                var chain = Raylib.ImageCopy(img);
                Raylib.ImageMipmaps(ref chain);
                tex = Raylib.LoadTextureFromImage(chain);
                Raylib.UnloadImage(chain);
            }
            else tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, mip ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // Bilinear within the nearest mip level instead of blending two levels: a software rasteriser pays for
        // every texel it fetches, and the blend between levels is invisible on the world's small tiled textures.
        if (mip) Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Frees every copy whether or not its owner is still alive, and the white texture, which has
    /// no entry in either dictionary.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshes.Values) Unload(e.Parts);
        meshes.Clear();
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Gpu);
        textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
