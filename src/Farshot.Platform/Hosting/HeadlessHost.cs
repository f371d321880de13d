namespace Farshot.Platform;

/// <summary>
/// Runs the engine without a window: a fixed frame delta, the null renderer, and whatever input the test scripts.
/// Tests build a host, register or load a scene, and step it frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(EngineOptions? options = null, float frameDelta = 1f / 60f)
    {
        Engine = new Engine(options ?? new EngineOptions { RethrowComponentExceptions = true });
        FrameDelta = frameDelta;
        // A run without a window must never start the system's browser or store: addresses are recorded instead.
        Engine.Device.StartProcess = info =>
        {
            OpenedAddresses.Add(info.ArgumentList.Count > 0 ? info.ArgumentList[^1] : info.Arguments);
            Engine.Log.Info($"Headless: not opening \"{OpenedAddresses[^1]}\".");
        };
        // Every scheme counts as openable (nothing is opened anyway), so a run never asks the system for handlers.
        Engine.Device.SchemeHandlerProbe = _ => true;
    }

    /// <summary>Addresses the game asked the device to open, in order (a headless run opens none of them).</summary>
    public List<string> OpenedAddresses { get; } = [];

    public Engine Engine { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameDelta { get; set; }

    public Log Log => Engine.Log;
    public Clock Time => Engine.Time;

    /// <summary>Loads a registered scene now, so the first stepped frame already runs it.</summary>
    public HeadlessHost Open(string scene)
    {
        Engine.MakeCurrent();
        Engine.Scenes.LoadImmediately(scene);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(FrameDelta);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Frame(FrameDelta);
        }
        return condition();
    }
}
