/*
 * Builds a sample dump, writes it to memory, reads it back and compares the fields. The sample
 * gives neighbouring fields different values, so that two fields read in the wrong order do not
 * pass unnoticed. The other tests check that FrameDump.Read refuses a dump cut short or bytes that
 * are no dump with InvalidDataException. Everything stays in memory streams, and Sample returns a
 * new dump on each call, so the tests share nothing.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;
using Farshot.Rendering;

namespace Farshot.Tests.Rendering;

/// <summary>The frame dump is what the floor program draws: a field read back in the wrong place measures another load.</summary>
public class FrameDumpTests
{
    /// <summary>
    /// A field added to the dump's format needs a value here, different from its default, and a
    /// comparison in the round-trip test; without both, a mistake in reading it would not show.
    /// </summary>
    private static FrameDump Sample()
    {
        var dump = new FrameDump { Width = 1280, Height = 720 };
        // One mesh of three vertices and two triangles, the second running the other way round.
        // Each list has values of its own, so positions, normals and colours cannot stand in for
        // one another.
        dump.Meshes.Add(new MeshData(
            [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 2f)],
            [Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX],
            [new(0f, 0f), new(0.5f, 1f), new(1f, 0.25f)],
            [new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 0.5f), new Color(0.2f, 0.3f, 0.4f, 0.6f)],
            [0, 1, 2, 2, 1, 0]));
        // Two pixels whose eight bytes all differ, so a byte lost or moved would show. Width and
        // height differ for the same reason.
        dump.Textures.Add(new DumpTexture(new ImageData(2, 1, [1, 2, 3, 4, 5, 6, 7, 8]), Repeat: true));
        var camera = new DumpCamera
        {
            Position = new(1f, 2f, -3f), Target = new(4f, 5f, -6f), Up = Vector3.UnitY, FieldOfView = 60f, Near = 0.1f, Far = 900f,
            Clear = CameraClearFlags.DepthOnly, ClearColor = new(0.1f, 0.2f, 0.3f, 1f), Scissor = new DumpRect(10, 20, 300, 400),
            SunDirection = new(0f, -1f, 0f), SunRadiance = new(1.1f, 1.2f, 1.3f), AmbientSky = new(0.4f, 0.5f, 0.6f),
            AmbientGround = new(0.2f, 0.25f, 0.3f), FogColor = new(0.7f, 0.8f, 0.9f), FogDensity = 0.004f, FogStart = 650f,
            Sky = true, SkyRight = Vector3.UnitX, SkyUp = Vector3.UnitY, SkyForward = Vector3.UnitZ, SkyTan = new(0.9f, 0.5f),
            SkyTop = new(0f, 0f, 1f), SkyHorizon = new(0.5f, 0.5f, 1f), SkyGround = new(0.3f, 0.3f, 0.2f),
        };
        // Parts and Texture are positions in the dump's lists of meshes and textures, so 0 means
        // the ones added above. Two transforms, one of them a scale with a turn, check that a draw
        // keeps several matrices and their order.
        camera.Draws.Add(new DumpDraw
        {
            Parts = [0], Texture = 0, Color = new(1f, 0.5f, 0.25f, 1f), UvTransform = new(2f, 3f, 0.1f, 0.2f),
            Fog = true, DoubleSided = true, FlushAfter = true, Variant = "VertexLitTextured",
            Transforms = [Matrix4x4.CreateTranslation(1f, 2f, 3f), Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(0.5f)],
        });
        // Covers what the first draw does not: a mesh used twice in one draw, a negative texture
        // number, and the Unlit and Transparent flags in place of Fog, DoubleSided and FlushAfter.
        camera.Draws.Add(new DumpDraw { Parts = [0, 0], Texture = -1, Unlit = true, Transparent = true, Variant = "Unlit", Transforms = [Matrix4x4.Identity] });
        dump.Cameras.Add(camera);
        // Leaves almost everything at its defaults, so the absent scissor and the infinite fog
        // start have to survive the trip too.
        dump.Cameras.Add(new DumpCamera { Clear = CameraClearFlags.Sky, FieldOfView = 40f });
        return dump;
    }

    [Fact]
    public void A_dump_reads_back_as_written()
    {
        var dump = Sample();
        using var stream = new MemoryStream();
        dump.Write(stream);
        // Writing leaves the stream at its end, so it must go back to the start before reading.
        stream.Position = 0;
        var back = FrameDump.Read(stream);

        Assert.Equal((1280, 720), (back.Width, back.Height));
        Assert.Equal((dump.DrawCalls, dump.Triangles), (back.DrawCalls, back.Triangles));
        var (m, bm) = (dump.Meshes[0], back.Meshes[0]);
        // Lists are asserted one by one because xUnit then compares their elements; inside a tuple
        // two separate lists would be compared by reference and never match.
        Assert.Equal(m.Positions, bm.Positions);
        Assert.Equal(m.Normals, bm.Normals);
        Assert.Equal(m.Uvs, bm.Uvs);
        Assert.Equal(m.Colors, bm.Colors);
        Assert.Equal(m.Indices, bm.Indices);
        Assert.Equal(dump.Textures[0].Image.Rgba, back.Textures[0].Image.Rgba);
        Assert.Equal((2, 1, true), (back.Textures[0].Image.Width, back.Textures[0].Image.Height, back.Textures[0].Repeat));
        Assert.Equal(2, back.Cameras.Count);
        var (c, bc) = (dump.Cameras[0], back.Cameras[0]);
        // Scissor is a rectangle on this camera and null on the second, so both forms of the
        // optional field are read back.
        Assert.Equal((c.Position, c.Target, c.Up, c.FieldOfView, c.Near, c.Far, c.Clear, c.ClearColor, c.Scissor),
            (bc.Position, bc.Target, bc.Up, bc.FieldOfView, bc.Near, bc.Far, bc.Clear, bc.ClearColor, bc.Scissor));
        Assert.Equal((c.SunDirection, c.SunRadiance, c.AmbientSky, c.AmbientGround, c.FogColor, c.FogDensity, c.FogStart),
            (bc.SunDirection, bc.SunRadiance, bc.AmbientSky, bc.AmbientGround, bc.FogColor, bc.FogDensity, bc.FogStart));
        Assert.Equal((c.Sky, c.SkyRight, c.SkyUp, c.SkyForward, c.SkyTan, c.SkyTop, c.SkyHorizon, c.SkyGround),
            (bc.Sky, bc.SkyRight, bc.SkyUp, bc.SkyForward, bc.SkyTan, bc.SkyTop, bc.SkyHorizon, bc.SkyGround));
        Assert.Null(back.Cameras[1].Scissor);
        // A camera without the preset's haze keeps none.
        Assert.Equal(float.PositiveInfinity, back.Cameras[1].FogStart);
        for (var i = 0; i < c.Draws.Count; i++)
        {
            // Draws are paired by position, so their order must be kept as well. Parts and
            // Transforms stand outside the tuple for the same reason as the mesh's lists.
            var (d, bd) = (c.Draws[i], bc.Draws[i]);
            Assert.Equal(d.Parts, bd.Parts);
            Assert.Equal((d.Texture, d.Color, d.UvTransform, d.Unlit, d.Fog, d.DoubleSided, d.Transparent, d.FlushAfter, d.Variant),
                (bd.Texture, bd.Color, bd.UvTransform, bd.Unlit, bd.Fog, bd.DoubleSided, bd.Transparent, bd.FlushAfter, bd.Variant));
            Assert.Equal(d.Transforms, bd.Transforms);
        }
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.9)]
    [InlineData(0.999)]
    public void A_cut_short_dump_is_refused(double kept)
    {
        using var stream = new MemoryStream();
        Sample().Write(stream);
        // The cast rounds down, so at least one byte is always missing. At 0.999 only the tail is
        // lost, which shows that the reader checks right to the end and not just the header.
        var bytes = stream.ToArray()[..(int)(stream.Length * kept)];
        Assert.Throws<InvalidDataException>(() => FrameDump.Read(new MemoryStream(bytes)));
    }

    [Fact]
    public void Another_file_is_refused()
    {
        // Foreign bytes give the same exception as a cut dump, so a caller has one type to handle
        // for both.
        Assert.Throws<InvalidDataException>(() => FrameDump.Read(new MemoryStream("\x89PNG\r\n\x1a\n and more bytes here"u8.ToArray())));
    }
}
