using System.Numerics;
using System.Text;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Rendering;

/// <summary>
/// What the renderer handed to GL for the cameras of one frame, as plain data: the mesh chunks and textures
/// it uploaded, and per camera the view, the sun, ambient, fog and sky values and every instanced draw with its
/// instance matrices (already in Raylib's column order), in the order they were drawn. Written by
/// <c>farshot --dump-frame PATH</c>; the bench's floor program (<c>--floor PATH</c>) draws it again with
/// Raylib alone, so the game's frame can be set against the cheapest program that draws the same load.
/// The interface, overlay, lines and particles are not in it.
/// </summary>
public sealed class FrameDump
{
    private const string Magic = "FARSHOT-FRAME";
    private const int FormatVersion = 2;

    /// <summary>The cameras' picture size in pixels (smaller than the window under a render scale).</summary>
    public int Width { get; set; }
    public int Height { get; set; }
    public List<MeshData> Meshes { get; } = [];
    public List<DumpTexture> Textures { get; } = [];
    public List<DumpCamera> Cameras { get; } = [];

    public int DrawCalls => Cameras.Sum(c => c.Draws.Sum(d => d.Parts.Length));
    public long Triangles => Cameras.Sum(c => c.Draws.Sum(d => (long)d.Parts.Sum(p => Meshes[p].TriangleCount) * d.Transforms.Length));

    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(Width);
        w.Write(Height);
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w.Write(m.VertexCount);
            foreach (var p in m.Positions) Write(w, p);
            foreach (var n in m.Normals) Write(w, n);
            foreach (var uv in m.Uvs) { w.Write(uv.X); w.Write(uv.Y); }
            foreach (var c in m.Colors) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
            w.Write(m.Indices.Length);
            foreach (var i in m.Indices) w.Write(i);
        }
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write(t.Image.Width);
            w.Write(t.Image.Height);
            w.Write(t.Repeat);
            w.Write(t.Image.Rgba);
        }
        w.Write(Cameras.Count);
        foreach (var c in Cameras)
        {
            Write(w, c.Position); Write(w, c.Target); Write(w, c.Up);
            w.Write(c.FieldOfView); w.Write(c.Near); w.Write(c.Far);
            w.Write((int)c.Clear); Write(w, c.ClearColor);
            w.Write(c.Scissor is not null);
            if (c.Scissor is { } s) { w.Write(s.X); w.Write(s.Y); w.Write(s.Width); w.Write(s.Height); }
            Write(w, c.SunDirection); Write(w, c.SunRadiance); Write(w, c.AmbientSky); Write(w, c.AmbientGround);
            Write(w, c.FogColor); w.Write(c.FogDensity); w.Write(c.FogStart);
            w.Write(c.Sky);
            Write(w, c.SkyRight); Write(w, c.SkyUp); Write(w, c.SkyForward); w.Write(c.SkyTan.X); w.Write(c.SkyTan.Y);
            Write(w, c.SkyTop); Write(w, c.SkyHorizon); Write(w, c.SkyGround);
            w.Write(c.Draws.Count);
            foreach (var d in c.Draws)
            {
                w.Write(d.Parts.Length);
                foreach (var p in d.Parts) w.Write(p);
                w.Write(d.Texture);
                Write(w, d.Color); Write(w, d.UvTransform);
                w.Write(d.Unlit); w.Write(d.Fog); w.Write(d.DoubleSided); w.Write(d.Transparent); w.Write(d.FlushAfter);
                w.Write(d.Variant);
                w.Write(d.Transforms.Length);
                foreach (var m in d.Transforms)
                    for (var r = 0; r < 4; r++)
                        for (var k = 0; k < 4; k++) w.Write(m[r, k]);
            }
        }
    }

    /// <summary>Reads a dump written by <see cref="Write"/>; a file of another kind or a damaged one is an <see cref="InvalidDataException"/>.</summary>
    public static FrameDump Read(Stream stream)
    {
        try
        {
            return ReadUnchecked(stream);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("the frame dump ends early", e);
        }
    }

    private static FrameDump ReadUnchecked(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (stream.Length - stream.Position < Magic.Length + 1 || r.ReadString() != Magic) throw new InvalidDataException("not a frame dump");
        var version = r.ReadInt32();
        if (version != FormatVersion) throw new InvalidDataException($"frame dump format {version}, this program reads {FormatVersion}");
        var dump = new FrameDump { Width = r.ReadInt32(), Height = r.ReadInt32() };
        var meshes = Count(r, stream, 1);
        for (var i = 0; i < meshes; i++)
        {
            var n = Count(r, stream, 48);
            var positions = new Vector3[n];
            var normals = new Vector3[n];
            var uvs = new Vector2[n];
            var colors = new Color[n];
            for (var v = 0; v < n; v++) positions[v] = ReadVector3(r);
            for (var v = 0; v < n; v++) normals[v] = ReadVector3(r);
            for (var v = 0; v < n; v++) uvs[v] = new Vector2(r.ReadSingle(), r.ReadSingle());
            for (var v = 0; v < n; v++) colors[v] = new Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var indices = new int[Count(r, stream, 4)];
            for (var k = 0; k < indices.Length; k++)
            {
                indices[k] = r.ReadInt32();
                if ((uint)indices[k] >= (uint)n) throw new InvalidDataException($"mesh {i} has an index {indices[k]} past its {n} vertices");
            }
            dump.Meshes.Add(new MeshData(positions, normals, uvs, colors, indices));
        }
        var textures = Count(r, stream, 9);
        for (var i = 0; i < textures; i++)
        {
            var width = r.ReadInt32();
            var height = r.ReadInt32();
            if (width <= 0 || height <= 0 || (long)width * height * 4 > stream.Length) throw new InvalidDataException($"texture {i} is {width} x {height}");
            var repeat = r.ReadBoolean();
            var rgba = r.ReadBytes(width * height * 4);
            if (rgba.Length != width * height * 4) throw new EndOfStreamException();
            dump.Textures.Add(new DumpTexture(new ImageData(width, height, rgba), repeat));
        }
        var cameras = Count(r, stream, 1);
        for (var i = 0; i < cameras; i++)
        {
            var c = new DumpCamera
            {
                Position = ReadVector3(r), Target = ReadVector3(r), Up = ReadVector3(r),
                FieldOfView = r.ReadSingle(), Near = r.ReadSingle(), Far = r.ReadSingle(),
                Clear = (CameraClearFlags)r.ReadInt32(), ClearColor = ReadVector4(r),
            };
            if (r.ReadBoolean()) c.Scissor = new DumpRect(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            c.SunDirection = ReadVector3(r); c.SunRadiance = ReadVector3(r); c.AmbientSky = ReadVector3(r); c.AmbientGround = ReadVector3(r);
            c.FogColor = ReadVector3(r); c.FogDensity = r.ReadSingle(); c.FogStart = r.ReadSingle();
            c.Sky = r.ReadBoolean();
            c.SkyRight = ReadVector3(r); c.SkyUp = ReadVector3(r); c.SkyForward = ReadVector3(r); c.SkyTan = new Vector2(r.ReadSingle(), r.ReadSingle());
            c.SkyTop = ReadVector3(r); c.SkyHorizon = ReadVector3(r); c.SkyGround = ReadVector3(r);
            var draws = Count(r, stream, 1);
            for (var k = 0; k < draws; k++)
            {
                var parts = new int[Count(r, stream, 4)];
                for (var p = 0; p < parts.Length; p++)
                {
                    parts[p] = r.ReadInt32();
                    if ((uint)parts[p] >= (uint)dump.Meshes.Count) throw new InvalidDataException($"a draw names mesh {parts[p]} of {dump.Meshes.Count}");
                }
                var texture = r.ReadInt32();
                if (texture < -1 || texture >= dump.Textures.Count) throw new InvalidDataException($"a draw names texture {texture} of {dump.Textures.Count}");
                var d = new DumpDraw
                {
                    Parts = parts, Texture = texture, Color = ReadVector4(r), UvTransform = ReadVector4(r),
                    Unlit = r.ReadBoolean(), Fog = r.ReadBoolean(), DoubleSided = r.ReadBoolean(), Transparent = r.ReadBoolean(),
                    FlushAfter = r.ReadBoolean(), Variant = r.ReadString(),
                };
                d.Transforms = new Matrix4x4[Count(r, stream, 64)];
                for (var t = 0; t < d.Transforms.Length; t++)
                {
                    var m = new Matrix4x4();
                    for (var row = 0; row < 4; row++)
                        for (var col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
                    d.Transforms[t] = m;
                }
                c.Draws.Add(d);
            }
            dump.Cameras.Add(c);
        }
        return dump;
    }

    /// <summary>A count read from the file, refused when the rest of the file cannot hold that many items of <paramref name="minBytes"/>.</summary>
    private static int Count(BinaryReader r, Stream stream, int minBytes)
    {
        var n = r.ReadInt32();
        if (n < 0 || (long)n * minBytes > stream.Length - stream.Position) throw new InvalidDataException($"a count of {n} does not fit the file");
        return n;
    }

    private static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void Write(BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }
    private static Vector3 ReadVector3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Vector4 ReadVector4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}

public sealed record DumpTexture(ImageData Image, bool Repeat);

/// <summary>A scissor rectangle in GL's pixels (from the bottom-left).</summary>
public readonly record struct DumpRect(int X, int Y, int Width, int Height);

/// <summary>One camera of a dumped frame: Raylib's view (with the renderer's z mirror still to apply), its lighting and its draws.</summary>
public sealed class DumpCamera
{
    public Vector3 Position, Target, Up;
    public float FieldOfView, Near, Far;
    public CameraClearFlags Clear;
    public Vector4 ClearColor;
    public DumpRect? Scissor;
    public Vector3 SunDirection, SunRadiance, AmbientSky, AmbientGround, FogColor;
    public float FogDensity;
    /// <summary>Where this camera saw the graphics preset's haze begin (metres; infinite: none).</summary>
    public float FogStart = float.PositiveInfinity;
    /// <summary>The sky was painted after the opaque draws, with the view's axes and half-angle tangents below.</summary>
    public bool Sky;
    public Vector3 SkyRight, SkyUp, SkyForward;
    public Vector2 SkyTan;
    public Vector3 SkyTop, SkyHorizon, SkyGround;
    public List<DumpDraw> Draws { get; } = [];
}

/// <summary>One instanced draw: mesh chunks (indices into <see cref="FrameDump.Meshes"/>), surface and instance matrices.</summary>
public sealed class DumpDraw
{
    public int[] Parts = [];
    /// <summary>Index into <see cref="FrameDump.Textures"/>, or -1 for none (white).</summary>
    public int Texture = -1;
    public Vector4 Color;
    /// <summary>Texture scale (xy) and offset (zw).</summary>
    public Vector4 UvTransform;
    public bool Unlit, Fog, DoubleSided, Transparent;
    /// <summary>The renderer handed GL's queue on (glFlush) after this draw.</summary>
    public bool FlushAfter;
    /// <summary>The shader variant the game drew it with.</summary>
    public string Variant = "";
    public Matrix4x4[] Transforms = [];
}

/// <summary>Gathers a <see cref="FrameDump"/> while the renderer draws a frame.</summary>
internal sealed class FrameDumpRecorder
{
    private readonly Dictionary<Farshot.Platform.Mesh, int[]> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Farshot.Platform.Texture, int> textures = new(ReferenceEqualityComparer.Instance);

    public FrameDump Dump { get; } = new();
    public DumpCamera? Camera { get; private set; }

    public void BeginCamera(DumpCamera camera)
    {
        Camera = camera;
        Dump.Cameras.Add(camera);
    }

    public void Draw(Farshot.Platform.Mesh mesh, Material m, Vector4 color, Vector4 uv, ReadOnlySpan<Matrix4x4> transforms, string variant, bool transparent)
    {
        if (Camera is null) return;
        if (!meshes.TryGetValue(mesh, out var parts))
        {
            var chunks = mesh.Data.SplitIntoChunks();
            parts = new int[chunks.Count];
            for (var i = 0; i < chunks.Count; i++)
            {
                parts[i] = Dump.Meshes.Count;
                Dump.Meshes.Add(chunks[i]);
            }
            meshes[mesh] = parts;
        }
        var texture = -1;
        if (m.Texture is { } t && !textures.TryGetValue(t, out texture))
        {
            texture = Dump.Textures.Count;
            Dump.Textures.Add(new DumpTexture(t.Image, t.Repeat));
            textures[t] = texture;
        }
        Camera.Draws.Add(new DumpDraw
        {
            Parts = parts, Texture = texture, Color = color, UvTransform = uv, Unlit = m.Unlit, Fog = m.Fog,
            DoubleSided = m.DoubleSided, Transparent = transparent, Variant = variant, Transforms = transforms.ToArray(),
        });
    }

    public void Flushed()
    {
        if (Camera is { Draws.Count: > 0 } c) c.Draws[^1].FlushAfter = true;
    }
}
