using BenchmarkDotNet.Attributes;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Bench;

/// <summary>One headless frame of each menu screen, with its effects, scrolling background, particles and focus.</summary>
[MemoryDiagnoser]
public class MenuBench
{
    private HeadlessHost menu = null!;
    private HeadlessHost selection = null!;

    [GlobalSetup]
    public void Setup()
    {
        menu = Open(SceneNames.MainMenu);
        selection = Open(SceneNames.Selection);
    }

    private static HeadlessHost Open(string scene)
    {
        var host = new HeadlessHost(new EngineOptions());
        host.Engine.Prefs.SetInt("Policy", 1);
        GameScenes.Register(host.Engine);
        host.Open(scene);
        // Past the entrance tweens, so the frame measured is the screen at rest with its loops running.
        host.Run(5f);
        return host;
    }

    [Benchmark]
    public void MainMenuFrame()
    {
        menu.Engine.MakeCurrent();
        menu.Step();
    }

    [Benchmark]
    public void SelectionFrame()
    {
        selection.Engine.MakeCurrent();
        selection.Step();
    }
}
