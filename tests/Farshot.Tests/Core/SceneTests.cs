/*
 * Tests how the engine swaps scenes that are registered under a name with a builder. Make
 * registers A, built in one go, and B, built in four steps that yield their progress. Load and
 * LoadAsync only request a change, and calls to Frame carry it out, whereas LoadImmediately takes
 * effect before it returns.
 */
using Farshot.Platform;

namespace Farshot.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it counts across all engines. A test must reset it before relying on the
        /// number.
        /// </summary>
        public static int Made;
        protected internal override void OnCreate() => Made++;
    }

    private static Engine Make()
    {
        var e = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        // Registration order sets the index: A is 0 and B is 1.
        e.Scenes.Register("A", en => en.CreateObject("InA"));
        e.Scenes.Register("B", BuildB);
        return e;
    }

    private static IEnumerable<float> BuildB(Engine en)
    {
        for (var i = 0; i < 4; i++)
        {
            en.CreateObject($"InB{i}").AddComponent<Marker>();
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_next_load_point_and_keeps_survivors()
    {
        var e = Make();
        e.Scenes.LoadImmediately("A");
        var keeper = e.CreateObject("Music");
        e.KeepAcrossLoads(keeper);
        Assert.NotNull(e.Find("InA"));

        e.Scenes.Load("B");
        Assert.NotNull(e.Find("InA"));
        e.Frame(0.02f);
        Assert.Null(e.Find("InA"));
        // InB3 is the last object B builds, so a plain Load has run all four steps within one
        // frame.
        Assert.NotNull(e.Find("InB3"));
        Assert.Same(keeper, e.Find("Music"));
        Assert.Equal("B", e.Scenes.ActiveName);
        Assert.Equal(1, e.Scenes.ActiveIndex);

        e.Scenes.Load(0);
        e.Frame(0.02f);
        Assert.Equal("A", e.Scenes.ActiveName);
        e.Scenes.Reload();
        e.Frame(0.02f);
        Assert.Equal("A", e.Scenes.ActiveName);
        Assert.NotNull(e.Find("InA"));
    }

    [Fact]
    public void An_async_load_reports_its_progress_and_objects_wake_only_when_done()
    {
        var e = Make();
        e.Scenes.LoadImmediately("A");
        Marker.Made = 0;
        var load = e.Scenes.LoadAsync("B");
        var seen = new List<float>();
        // Five frames are enough; the bound of 6 keeps a load that never finishes from looping
        // forever.
        for (var i = 0; i < 6 && !load.IsDone; i++)
        {
            e.Frame(0.02f);
            seen.Add(load.Progress);
            if (!load.IsDone)
            {
                Assert.Equal(0, Marker.Made);
                Assert.NotNull(e.Find("InA"));
            }
        }
        // The builder's fourth yield is 1, but the load is not finished then, so it shows as 0.99.
        // Only the fifth frame, which swaps the scenes and wakes the objects, reports 1.
        Assert.Equal([0.25f, 0.5f, 0.75f, 0.99f, 1f], seen);
        Assert.True(load.IsDone);
        Assert.Equal(4, Marker.Made);
        Assert.Null(e.Find("InA"));
    }

    [Fact]
    public void Unknown_scenes_log_an_error_and_keep_the_current_one()
    {
        var e = Make();
        e.Scenes.LoadImmediately("A");
        e.Scenes.Load("0_MainMenu");
        e.Frame(0.02f);
        Assert.Equal("A", e.Scenes.ActiveName);
        Assert.Contains(e.Log.Errors, l => l.Text.Contains("\"0_MainMenu\"", StringComparison.Ordinal));
        // An unknown name still returns a load object, marked as abandoned.
        Assert.True(e.Scenes.LoadAsync("Nope").Abandoned);
    }
}
