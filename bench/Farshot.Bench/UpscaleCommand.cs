using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Farshot.Bench;

/// <summary>
/// What it costs this machine's GL to bring a picture drawn smaller up to the window, each way GL offers, with
/// nothing else in the frame: the floor of a render scale below 1. Run as <c>--upscale [WIDTH HEIGHT SCALE FRAMES]</c>
/// (defaults 1280 720 0.5 300); prints the median and 99th percentile of each way's frames, a frame with no
/// scaling at all first, so the difference is the way's own cost. The ways are measured one after the other in
/// rounds, so a change in the machine's load falls on all of them.
/// </summary>
public static unsafe class UpscaleCommand
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBit = 0x4000, Nearest = 0x2600, Linear = 0x2601;

    /// <summary>A fragment stage that only samples its texture (the floor brings a smaller picture up with it too).</summary>
    internal const string PlainFragment = "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\n"
        + "void main() { finalColor = texture(texture0, fragTexCoord); }\n";

    // Reads the texel under the pixel without the sampler: what nearest scaling needs, and nothing else.
    private const string FetchFragment = "#version 330\nuniform sampler2D texture0;\nuniform vec2 ratio;\nout vec4 finalColor;\n"
        + "void main() { finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy * ratio), 0); }\n";

    public static int Run(string[] args, TextWriter output)
    {
        int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) && v > 0 ? v : fallback;
        var (width, height, frames) = (Arg(0, 1280), Arg(1, 720), Arg(3, 300));
        var scale = args.Length > 2 && float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var s) && s is > 0f and <= 1f ? s : 0.5f;
        var (small, smallHeight) = ((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Farshot upscale floor");
        try
        {
            var gl = NativeLibrary.Load(OperatingSystem.IsWindows() ? "opengl32.dll" : "libGL.so.1");
            var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)NativeLibrary.GetExport(gl, "glBlitFramebuffer");
            var target = Raylib.LoadRenderTexture(small, smallHeight);
            var plain = Raylib.LoadShaderFromMemory(null, PlainFragment);
            var fetch = Raylib.LoadShaderFromMemory(null, FetchFragment);
            Raylib.SetShaderValue(fetch, Raylib.GetShaderLocation(fetch, "ratio"), new Vector2((float)small / width, (float)smallHeight / height), ShaderUniformDataType.Vec2);
            var full = Raylib.LoadRenderTexture(width, height);

            void Picture()
            {
                // A picture that changes every frame, so nothing of it can be kept from the last one.
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Color(40, 70, 110, 255));
                Raylib.DrawRectangle((int)(Raylib.GetTime() * 60) % small, smallHeight / 3, small / 4, smallHeight / 3, Color.Orange);
                Raylib.EndTextureMode();
            }
            void Quad(TextureFilter filter, bool plainShader, Shader? shader = null)
            {
                Raylib.SetTextureFilter(target.Texture, filter);
                if (plainShader) Raylib.BeginShaderMode(shader ?? plain);
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, small, -smallHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                if (plainShader) Raylib.EndShaderMode();
            }
            void Blit(int filter, RenderTexture2D from)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
                Rlgl.BindFramebuffer(DrawFramebuffer, 0);
                blit(0, 0, from.Texture.Width, from.Texture.Height, 0, 0, width, height, ColorBit, filter);
                Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            }
            (string Name, Action Draw)[] ways =
            [
                ("picture only, not shown", () => { }),
                ("textured quad, bilinear", () => Quad(TextureFilter.Bilinear, false)),
                ("textured quad, nearest", () => Quad(TextureFilter.Point, false)),
                ("textured quad, bilinear, texture-only shader", () => Quad(TextureFilter.Bilinear, true)),
                ("textured quad, nearest, texture-only shader", () => Quad(TextureFilter.Point, true)),
                ("textured quad, texel fetch shader", () => Quad(TextureFilter.Point, true, fetch)),
                ("framebuffer blit, linear", () => Blit(Linear, target)),
                ("framebuffer blit, nearest", () => Blit(Nearest, target)),
                ("framebuffer blit of a window-sized picture, 1:1", () => Blit(Nearest, full)),
            ];
            var times = ways.Select(_ => new List<double>()).ToArray();
            const int Round = 30;
            for (var done = 0; done < frames; done += Round)
                for (var w = 0; w < ways.Length; w++)
                    for (var i = 0; i < Round; i++)
                    {
                        var start = Stopwatch.GetTimestamp();
                        Raylib.BeginDrawing();
                        Picture();
                        ways[w].Draw();
                        Raylib.EndDrawing();
                        if (done > 0) times[w].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
            output.WriteLine($"upscale: {small}x{smallHeight} to {width}x{height}, {frames - Round} frames of each way after {Round}");
            for (var w = 0; w < ways.Length; w++)
            {
                var t = times[w].Order().ToArray();
                output.WriteLine($"  {ways[w].Name}: median {t[t.Length / 2]:F2} ms, p99 {t[(int)(t.Length * 0.99)]:F2} ms");
            }
            Raylib.UnloadShader(plain);
            Raylib.UnloadShader(fetch);
            Raylib.UnloadRenderTexture(full);
            Raylib.UnloadRenderTexture(target);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
