using System.Diagnostics;
using System.Runtime.InteropServices;
using Farshot.Platform;

namespace Farshot.Rendering;

/// <summary>
/// Main-thread time of the renderer's parts of one frame, in stopwatch ticks: building the cameras' draw lists
/// (<see cref="Collect"/>), handing the cameras' meshes, sky and effects to GL (<see cref="World"/>, which
/// includes <see cref="Collect"/>), the interface, overlay and system layer (<see cref="Flat"/>), waiting for GL
/// (<see cref="Finish"/>, only in measuring runs) and presenting (<see cref="Present"/>).
/// </summary>
public struct RenderTimings
{
    public long Collect;
    public long World;
    public long Flat;
    public long Finish;
    public long Present;

    /// <summary>Flat layers painted again into their pictures this frame (their items changed).</summary>
    public int Repainted;

    internal static long Now => Stopwatch.GetTimestamp();

    internal void BeginFrame() => this = default;

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public readonly long Total => World + Flat + Finish + Present;
}

/// <summary>What one camera drew in a frame: objects, draw calls and triangles, and its costliest meshes.</summary>
public readonly record struct CameraCounts(string Camera, int Meshes, int DrawCalls, long Triangles, IReadOnlyList<MeshCounts> Heaviest);

/// <summary>One mesh of a camera's frame: how many of it were drawn and their triangles.</summary>
public readonly record struct MeshCounts(string Mesh, int Instances, long Triangles);

/// <summary>
/// glFinish and glFlush from the system's GL library, which the window library has already loaded for its context.
/// Raylib exposes neither: a measuring run needs glFinish to tell the GPU's (here: the software rasteriser's)
/// time apart, and the renderer hands finished parts of a frame on with glFlush.
/// </summary>
internal static class GlCalls
{
    public static Action? Load(string function, Log? log)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, function, out var address)) continue;
            return Make(address);
        }
        log?.Warning($"{function} was not found in the GL library.");
        return null;
    }

    private static unsafe Action Make(nint address)
    {
        var call = (delegate* unmanaged<void>)address;
        return () => call();
    }
}
