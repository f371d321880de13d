using System.Diagnostics;
using System.Numerics;

namespace Farshot.Platform;

/// <summary>What a soak runs: how long, with which seed, over which scenes, and what must hold after every frame.</summary>
public sealed record SoakOptions
{
    public int Frames { get; init; } = 20_000;
    public int Seed { get; init; } = 1;

    /// <summary>
    /// Frames in one scene before the soak loads the next one: drawn at random from this range, so some visits
    /// last long enough for a countdown to run out and others end mid-action.
    /// </summary>
    public (int Min, int Max) SegmentFrames { get; init; } = (300, 2500);

    /// <summary>Scenes to visit in turn; null visits every scene registered with the engine.</summary>
    public IReadOnlyList<string>? Scenes { get; init; }

    /// <summary>Checked after every frame: null when all is well, else what is wrong (the soak stops there).</summary>
    public Func<Engine, string?>? Invariant { get; init; }

    /// <summary>Runs before each scene load (to set stored values the scene starts from, say).</summary>
    public Action<Engine, GameRandom>? BeforeScene { get; init; }

    /// <summary>Error lines the run provokes on purpose; any other error line fails it.</summary>
    public Func<LogLine, bool>? ExpectedError { get; init; }
}

/// <summary>What a soak saw.</summary>
public sealed record SoakReport
{
    public int Frames { get; init; }
    public int SceneLoads { get; init; }
    public IReadOnlyDictionary<string, int> FramesPerScene { get; init; } = new Dictionary<string, int>();
    public int QuitRequests { get; init; }
    public string? Failure { get; init; }
    public IReadOnlyList<string> UnexpectedErrors { get; init; } = [];
    public int ExpectedErrors { get; init; }

    /// <summary>Live managed memory after a full collection at the end of each segment, in bytes.</summary>
    public IReadOnlyList<long> LiveBytes { get; init; } = [];
    public long PeakWorkingSet { get; init; }
    public TimeSpan Elapsed { get; init; }

    public bool Passed => Failure is null && UnexpectedErrors.Count == 0;

    /// <summary>Growth of live memory from the first half of the run's checkpoints to the second half (max minus max).</summary>
    public long LiveGrowth
    {
        get
        {
            if (LiveBytes.Count < 4) return 0;
            var half = LiveBytes.Count / 2;
            return LiveBytes.Skip(half).Max() - LiveBytes.Take(half).Max();
        }
    }
}

/// <summary>
/// Drives one engine on the headless host with seeded random input (keys held and tapped, the pointer moved,
/// clicked and dragged, the wheel, Escape) over scene after scene, checking after every frame that nothing
/// threw and that the caller's invariant holds. The same seed gives the same run.
/// </summary>
public static class Soak
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public static SoakReport Run(HeadlessHost host, SoakOptions options)
    {
        var engine = host.Engine;
        var random = new GameRandom(options.Seed);
        var scenes = options.Scenes ?? engine.Scenes.Names.ToList();
        if (scenes.Count == 0) return new SoakReport { Failure = "no scene is registered" };

        var unexpected = new List<string>();
        var expected = 0;
        void OnLine(LogLine line)
        {
            if (line.Level != LogLevel.Error) return;
            if (options.ExpectedError?.Invoke(line) == true) expected++;
            else if (unexpected.Count < 20) unexpected.Add(line.Text);
        }

        var perScene = scenes.Distinct().ToDictionary(s => s, _ => 0);
        var live = new List<long>();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var loads = 0;
        var quits = 0;
        string? failure = null;
        engine.Log.LineWritten += OnLine;
        try
        {
            while (frames < options.Frames && failure is null)
            {
                var scene = scenes[loads % scenes.Count];
                engine.MakeCurrent();
                options.BeforeScene?.Invoke(engine, random);
                try
                {
                    host.Open(scene);
                }
                catch (Exception e)
                {
                    failure = $"loading \"{scene}\" threw {e.GetType().Name}: {e.Message}";
                    break;
                }
                loads++;
                var input = engine.Input.Script;
                var length = Math.Min(random.Range(options.SegmentFrames.Min, options.SegmentFrames.Max + 1), options.Frames - frames);
                for (var i = 0; i < length && failure is null; i++)
                {
                    Poke(input, random);
                    var wasQuit = engine.QuitRequested;
                    try
                    {
                        host.Step();
                    }
                    catch (Exception e)
                    {
                        failure = $"frame {frames} (\"{scene}\", frame {i} of its segment, seed {options.Seed}) threw {Describe(e)}";
                        break;
                    }
                    if (!wasQuit && engine.QuitRequested) quits++;
                    frames++;
                    var active = engine.Scenes.Active?.Name ?? scene;
                    perScene[active] = perScene.GetValueOrDefault(active) + 1;
                    if (options.Invariant?.Invoke(engine) is { } broken)
                        failure = $"after frame {frames} (\"{active}\", seed {options.Seed}): {broken}";
                }
                ReleaseAll(input);
                live.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        }
        finally
        {
            engine.Log.LineWritten -= OnLine;
        }
        return new SoakReport
        {
            Frames = frames,
            SceneLoads = loads,
            FramesPerScene = perScene,
            QuitRequests = quits,
            Failure = failure,
            UnexpectedErrors = unexpected,
            ExpectedErrors = expected,
            LiveBytes = live,
            PeakWorkingSet = Process.GetCurrentProcess().PeakWorkingSet64,
            Elapsed = clock.Elapsed,
        };
    }

    /// <summary>One frame's worth of random input: most frames change little, as a player's would.</summary>
    private static void Poke(ScriptedInputDevice input, GameRandom random)
    {
        var roll = random.Range(0, 100);
        var width = Math.Max(1, input.WindowWidth);
        var height = Math.Max(1, input.WindowHeight);
        switch (roll)
        {
            case < 20:
                input.MoveBy(new Vector2(random.Range(-40, 41), random.Range(-40, 41)));
                input.MoveTo(Vector2.Clamp(input.Position, Vector2.Zero, new Vector2(width - 1, height - 1)));
                break;
            case < 26:
                input.MoveTo(new Vector2(random.Range(0, width), random.Range(0, height)));
                break;
            case < 32:
                input.PressMouse(MouseButton.Left);
                break;
            case < 38:
                input.ReleaseMouse(MouseButton.Left);
                break;
            case < 41:
                input.TapMouse((MouseButton)random.Range(0, 3));
                break;
            case < 44:
                var button = random.Range(0, 2) == 0 ? MouseButton.Right : MouseButton.Middle;
                if (random.Range(0, 2) == 0) input.PressMouse(button);
                else input.ReleaseMouse(button);
                break;
            case < 47:
                input.Scroll(random.Range(-3, 4));
                break;
            case < 55:
                input.Press(Keys[random.Range(0, Keys.Length)]);
                break;
            case < 65:
                input.Release(Keys[random.Range(0, Keys.Length)]);
                break;
            case < 70:
                input.Tap(Keys[random.Range(0, Keys.Length)]);
                break;
            case < 71:
                input.Tap(Key.Escape);
                break;
            case < 72:
                input.CancelPointer();
                break;
            case < 75:
                // The fire key, more often than any other: shots are where most of the game happens.
                input.Tap(Key.LeftControl);
                break;
            case < 76:
                input.Tap(Key.Space);
                break;
            default:
                break;
        }
    }

    private static void ReleaseAll(ScriptedInputDevice input)
    {
        foreach (var key in Keys) input.Release(key);
        for (var b = 0; b < 3; b++) input.ReleaseMouse((MouseButton)b);
    }

    private static string Describe(Exception e)
    {
        var inner = e is ComponentException { InnerException: { } cause } ? cause : e;
        var at = inner.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
        return $"{e.GetType().Name}: {e.Message}{(inner != e ? $" ({inner.GetType().Name}: {inner.Message})" : "")}{(at is null ? "" : $" {at}")}";
    }
}
