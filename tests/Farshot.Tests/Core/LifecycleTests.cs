/*
 * Pins down when the engine calls a component's lifecycle methods and how objects are created,
 * found, messaged and removed. Tests get an engine and an empty journal from NewEngine, hand the
 * journal to Recorder components, then advance time by calling Frame with chosen step lengths.
 * Recorders append "id.step" entries to that one shared list, so its order shows the order of
 * calls across objects. Clearing the journal between phases limits the next assertion to what
 * happened since.
 */
using Farshot.Platform;

namespace Farshot.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every step it takes into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Journal = [];
        public string Id = "";
        /// <summary>
        /// Lets a test run code inside the frame step. OnFrame journals its own entry first, so
        /// whatever the callback causes is listed after it.
        /// </summary>
        public Action<Recorder>? OnFrameDo;
        private void W(string s) => Journal.Add($"{Id}.{s}");
        protected internal override void OnCreate() => W("create");
        protected internal override void OnEnabled() => W("enable");
        protected internal override void OnDisabled() => W("disable");
        protected internal override void OnStart() => W("start");
        protected internal override void OnPhysicsStep() => W("physics");
        protected internal override void OnFrame() { W("frame"); OnFrameDo?.Invoke(this); }
        protected internal override void OnLateFrame() => W("late");
        protected internal override void OnOverlay() => W("overlay");
        protected internal override void OnDestroyed() => W("destroyed");
    }

    /// <summary>
    /// Fixes the physics step at 0.02 s, which the tests rely on: Frame(0.02f) runs one physics
    /// step, while a first Frame(0.01f) is too short for any. The list is new on each call, so
    /// tests share no entries.
    /// </summary>
    private static (Engine, List<string>) NewEngine()
    {
        var e = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        e.Time.FixedDeltaTime = 0.02f;
        return (e, []);
    }

    [Fact]
    public void A_frame_runs_every_step_in_the_fixed_order()
    {
        var (e, j) = NewEngine();
        var o = e.CreateObject("a");
        // The callback must set Journal and Id before OnCreate runs. Otherwise "a.create" would go
        // to the component's own default list under an empty id.
        o.AddComponent<Recorder>(r => { r.Journal = j; r.Id = "a"; });
        Assert.Equal(["a.create", "a.enable"], j);
        j.Clear();
        e.Frame(0.02f);
        Assert.Equal(["a.start", "a.physics", "a.frame", "a.late", "a.overlay"], j);
        j.Clear();
        e.Destroy(o);
        // Destroy only queues the removal. The object lives through the next frame's steps, and
        // disable and destroyed come after overlay.
        Assert.False(o.IsDestroyed);
        // Half a fixed step, so no "a.physics" is expected, and "a.start" must not come a second
        // time.
        e.Frame(0.01f);
        Assert.Equal(["a.frame", "a.late", "a.overlay", "a.disable", "a.destroyed"], j);
        Assert.True(o.IsDestroyed);
        Assert.Null(e.Find("a"));
    }

    [Fact]
    public void Scene_values_are_in_place_before_creation_and_inactive_objects_wait()
    {
        var (e, j) = NewEngine();
        var parent = e.CreateObject("p");
        // The parent is switched off before the child exists, so the child is inactive in the
        // hierarchy from the moment its component is added.
        parent.SetActive(false);
        var child = e.CreateObject("c", parent);
        string? seen = null;
        child.AddComponent<Recorder>(r => { r.Journal = j; r.Id = "c"; seen = r.Id; });
        // Shows that the setup callback ran at once, although OnCreate is still held back.
        Assert.Equal("c", seen);
        Assert.Empty(j);
        e.Frame(0.02f);
        Assert.Empty(j);

        parent.SetActive(true);
        Assert.Equal(["c.create", "c.enable"], j);
        e.Frame(0.02f);
        Assert.Contains("c.start", j);

        j.Clear();
        parent.SetActive(false);
        Assert.Equal(["c.disable"], j);
        Assert.False(child.ActiveInHierarchy);
        // Switching off a parent leaves the child's own flag alone; only the combined
        // ActiveInHierarchy changes. That is why the child comes back when the parent does.
        Assert.True(child.ActiveSelf);
        j.Clear();
        parent.SetActive(true);
        Assert.Equal(["c.enable"], j); // created and started once only
        e.Frame(0.02f);
        Assert.DoesNotContain("c.start", j);
    }

    [Fact]
    public void An_object_made_during_a_frame_step_starts_before_its_first_step()
    {
        var (e, j) = NewEngine();
        var spawner = e.CreateObject("s");
        var spawned = false;
        spawner.AddComponent<Recorder>(r =>
        {
            r.Journal = j;
            r.Id = "s";
            r.OnFrameDo = self =>
            {
                // Limits the spawner to one object. Without this guard the second frame would
                // spawn another "n", whose start entry would break the last assertion.
                if (spawned) return;
                spawned = true;
                e.CreateObject("n").AddComponent<Recorder>(n => { n.Journal = j; n.Id = "n"; });
            };
        });
        e.Frame(0.01f);
        // Drops the spawner's entries but keeps the order of the rest. No physics entry is
        // expected, since 0.01 s is less than one fixed step.
        var n = j.Where(x => x.StartsWith("n.", StringComparison.Ordinal)).ToList();
        // Not framed in the frame it was born in, but its late step comes after its start.
        Assert.Equal(["n.create", "n.enable", "n.start", "n.late", "n.overlay"], n);
        j.Clear();
        e.Frame(0.01f);
        Assert.Contains("n.frame", j);
        Assert.DoesNotContain("n.start", j);
    }

    [Fact]
    public void Disabled_component_skips_steps_and_steps_stay_in_creation_order()
    {
        var (e, j) = NewEngine();
        var a = e.CreateObject("a").AddComponent<Recorder>(r => { r.Journal = j; r.Id = "a"; });
        var b = e.CreateObject("b").AddComponent<Recorder>(r => { r.Journal = j; r.Id = "b"; });
        e.Frame(0.01f);
        // Switching a off and on again must not move it behind b, so the next frame still has to
        // journal a before b.
        a.Enabled = false;
        a.Enabled = true;
        j.Clear();
        e.Frame(0.01f);
        Assert.Equal(["a.frame", "b.frame"], j.Where(x => x.EndsWith(".frame", StringComparison.Ordinal)));
        b.Enabled = false;
        j.Clear();
        e.Frame(0.01f);
        Assert.DoesNotContain("b.frame", j);
    }

    [Fact]
    public void Immediate_and_delayed_removal()
    {
        var (e, j) = NewEngine();
        var a = e.CreateObject("a");
        var child = e.CreateObject("child", a);
        child.AddComponent<Recorder>(r => { r.Journal = j; r.Id = "c"; });
        // Takes effect inside the call, without a Frame, and takes the children along.
        e.DestroyImmediate(a);
        Assert.True(child.IsDestroyed);
        Assert.Contains("c.destroyed", j);

        var b = e.CreateObject("b");
        e.Destroy(b, 0.5f);
        // 24 frames of 0.02 s make 0.48 s, just short of the 0.5 s delay. The 25th frame reaches
        // it.
        for (var i = 0; i < 24; i++) e.Frame(0.02f);
        Assert.False(b.IsDestroyed);
        e.Frame(0.02f);
        Assert.True(b.IsDestroyed);

        // Frozen time holds a delayed removal.
        var c = e.CreateObject("c");
        e.Destroy(c, 0.1f);
        e.Time.TimeScale = 0f;
        for (var i = 0; i < 50; i++) e.Frame(0.02f);
        Assert.False(c.IsDestroyed);
    }

    [Fact]
    public void Find_sees_only_active_objects()
    {
        var (e, _) = NewEngine();
        var a = e.CreateObject("Player");
        a.Tag = "Player";
        // The child's own active flag stays on throughout, so the later null results for it come
        // from the inactive parent alone.
        e.CreateObject("Child", a).AddComponent<Recorder>();
        Assert.Same(a, e.Find("Player"));
        Assert.Same(a, e.FindWithTag("Player"));
        Assert.NotNull(e.FindObjectOfType<Recorder>());
        a.SetActive(false);
        Assert.Null(e.Find("Player"));
        Assert.Null(e.Find("Child"));
        Assert.Null(e.FindWithTag("Player"));
        Assert.Null(e.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Templates_build_independent_copies_at_a_pose()
    {
        var (e, j) = NewEngine();
        var made = 0;
        var t = new ObjectTemplate("shell", en =>
        {
            // Counted before the check below: the first build has made = 1 and expects 0 create
            // entries, the second has made = 2 and expects the 1 left by the first copy.
            made++;
            var root = en.CreateObject("Shell");
            en.CreateObject("Case", root).AddComponent<Recorder>(r => { r.Journal = j; r.Id = "case"; });
            // Detached while building: nothing of this copy is created yet.
            Assert.Equal(made - 1, j.Count(x => x == "case.create"));
            return root;
        });
        var a = e.Instantiate(t, new System.Numerics.Vector3(1, 2, 3), MathX.Euler(0, 90, 0));
        var b = e.Instantiate(t, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.Equal(2, made);
        Assert.NotSame(a, b);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(2, j.Count(x => x == "case.create"));
        // The copy is built detached, yet must belong to the active scene once Instantiate
        // returns.
        Assert.Same(e.Scenes.Active, a.Scene);
    }

    private sealed class Receiver : Component
    {
        public float Got;
        public int Calls;
        /// <summary>
        /// Reached through the string "ApplyDamage" in the test below, so the two names must change
        /// together. Adding to Got makes a repeated delivery visible: two calls would give 14, not
        /// 7.
        /// </summary>
        public void ApplyDamage(float amount) { Got += amount; Calls++; }
    }

    [Fact]
    public void Messages_by_name_go_up_the_hierarchy_and_need_no_receiver()
    {
        var (e, _) = NewEngine();
        var root = e.CreateObject("root");
        var r = root.AddComponent<Receiver>();
        // "mid" has no receiver, so the message has to pass through it to reach the root.
        var leaf = e.CreateObject("leaf", e.CreateObject("mid", root));
        leaf.SendMessageUpwards("ApplyDamage", 7f);
        Assert.Equal(7f, r.Got);
        leaf.SendMessageUpwards("DoHit", new object());
        Assert.Empty(e.Log.Errors);
        // With requireReceiver the same unanswered message logs exactly one error; the call before
        // it logged none.
        leaf.SendMessageUpwards("DoHit", null, requireReceiver: true);
        Assert.Single(e.Log.Errors);
    }
}
