/*
 * Checks that holding the engine through ApplicationPaused stops game callbacks and game time
 * while real time and input go on. A nested component counts its callbacks and runs two one-second
 * waits, one in real time and one in game time. The test copies the counts, holds the app for two
 * seconds, compares against the copy, then releases it and sees which wait has ended.
 */
using System.Collections;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Core;

/// <summary>The app held while something covers it (a full-screen ad): the game stands, input and drawing go on.</summary>
public sealed class ApplicationPauseTests
{
    private sealed class Counter : Component
    {
        public int Frames, Physics, Late;
        public bool RealWaitDone, ScaledWaitDone;

        protected internal override void OnStart()
        {
            StartRoutine(Real());
            StartRoutine(Scaled());
        }

        protected internal override void OnFrame() => Frames++;
        protected internal override void OnPhysicsStep() => Physics++;
        protected internal override void OnLateFrame() => Late++;

        private IEnumerator Real()
        {
            yield return Wait.RealSeconds(1f);
            RealWaitDone = true;
        }

        private IEnumerator Scaled()
        {
            yield return Wait.Seconds(1f);
            ScaledWaitDone = true;
        }
    }

    [Fact]
    public void A_held_app_runs_no_game_step_and_stands_its_clock_while_real_time_input_and_sound_hold_resume_after()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var counter = engine.CreateObject("Counter").AddComponent<Counter>();
        var music = engine.CreateObject("Music").AddComponent<AudioSource>(a =>
        {
            a.clip = new AudioClip(SoundRecipes.UiClick());
            a.loop = true;
            // This source ignores a listener pause, so its silence below can only come from the
            // app hold.
            a.ignoreListenerPause = true;
        });
        host.Step(6);
        var (frames, physics, late, time) = (counter.Frames, counter.Physics, counter.Late, engine.Time.Time);
        Assert.True(music.isPlaying);

        engine.ApplicationPaused = true;
        Assert.False(music.isPlaying);
        engine.Input.Script.Press(Key.Space);
        host.Run(2f);
        Assert.Equal((frames, physics, late), (counter.Frames, counter.Physics, counter.Late));
        Assert.Equal(time, engine.Time.Time);
        // Two seconds have passed, yet the one-second real wait is still pending, because routines
        // are not resumed during the hold.
        Assert.False(counter.RealWaitDone);
        Assert.True(engine.Input.GetKey(Key.Space));
        Assert.True(engine.Time.RealTime > 2f);

        engine.ApplicationPaused = false;
        // One frame is enough for the overdue real wait, while the game-time wait still lacks part
        // of its second.
        host.Step();
        Assert.True(music.isPlaying);
        Assert.True(counter.RealWaitDone);
        Assert.False(counter.ScaledWaitDone);
        Assert.Equal(frames + 1, counter.Frames);
        host.Run(1f);
        Assert.True(counter.ScaledWaitDone);
    }
}
