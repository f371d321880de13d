using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Farshot.Bench;

/// <summary>
/// The least time from a key to its sound this machine's sound path allows: a small window that does nothing
/// but read its keys, and on F writes a loud click into the device's next period, the way the game's mixer
/// writes the shot. Captured by <c>tools/audio-capture/run.sh floor</c>, its figure beside the game's says how
/// much of the game's shot latency is the game's own. With <c>--latency-floor FPS</c> the window draws at that
/// rate like a game's frame loop; without, it reads its keys every millisecond.
/// </summary>
public static unsafe class LatencyFloor
{
    private const int Rate = 48000;
    private const int ClickFrames = Rate / 20;

    // The device's callback carries no state of its own: the frames of the click still to write (set by the key).
    private static int clickLeft;

    public static int Run(string[] args, TextWriter log)
    {
        var fps = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.InitWindow(320, 200, "Latency floor");
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.WriteLine("latency floor: no audio device");
            Raylib.CloseWindow();
            return 1;
        }
        Raylib.AttachAudioMixedProcessor(&Mix);
        Raylib.SetTargetFPS(fps);
        var clicks = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (fps == 0)
            {
                Raylib.PollInputEvents();
                if (FPressed()) Click(ref clicks, log);
                Raylib.WaitTime(0.001);
                continue;
            }
            // A game's frame: the keys it read at the end of the last one, then its picture.
            if (FPressed()) Click(ref clicks, log);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.DrawText($"clicks {clicks}", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.DetachAudioMixedProcessor(&Mix);
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }

    // From the queue of pressed keys: a key pressed and let go between two polls is in it, not in the key's state.
    private static bool FPressed()
    {
        var pressed = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) pressed |= key == (int)KeyboardKey.F;
        return pressed;
    }

    private static void Click(ref int clicks, TextWriter log)
    {
        Volatile.Write(ref clickLeft, ClickFrames);
        clicks++;
        log.WriteLine($"latency floor: click {clicks}");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Mix(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * 2));
        var start = Volatile.Read(ref clickLeft);
        var left = start;
        for (var i = 0; i < (int)frames; i++)
        {
            // A decaying square at 1 kHz: its first sample is loud, so the capture's onset is the click's start.
            var k = ClickFrames - left;
            var s = left > 0 ? 0.8f * MathF.Exp(-k / 800f) * ((k / 24) % 2 == 0 ? 1f : -1f) : 0f;
            output[2 * i] = s;
            output[2 * i + 1] = s;
            if (left > 0) left--;
        }
        // A key pressed while this period was written starts its click afresh in the next one.
        Interlocked.CompareExchange(ref clickLeft, left, start);
    }
}
