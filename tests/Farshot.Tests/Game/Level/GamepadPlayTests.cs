/*
 * Drives the gameplay screen with a scripted gamepad and checks the effect on view, rifle, pause
 * and panels. A test opens its own run of level 3 with the pad connected, sets buttons or sticks
 * through Pad, steps frames so the game can read them, and then looks at the look controller, the
 * gun or the screen. Input stays as set until it is released, so a test that holds a button must
 * let go before it relies on the next press.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Level;

/// <summary>A gamepad on the gameplay screen: each of its actions, and what a pad pulled out mid-level does.</summary>
public sealed class GamepadPlayTests
{
    private const float Frame = 1f / 60f;

    private static GameplayRun Open()
    {
        // The pad is connected after the screen has started, and the second that follows lets the
        // level settle before a test takes its starting values.
        var run = GameplayRun.Open(3, Frame);
        run.Engine.Input.Script.ConnectGamepad();
        run.Run(1f);
        return run;
    }

    private static ScriptedInputDevice Pad(GameplayRun run) => run.Engine.Input.Script;

    /// <summary>
    /// Two frames down and two up give the game time to notice both the press and the release, so
    /// two taps in a row count as two presses.
    /// </summary>
    private static void Tap(GameplayRun run, GamepadButton button)
    {
        Pad(run).PressPad(button);
        run.Step(2);
        Pad(run).ReleasePad(button);
        run.Step(2);
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0f, 1f, true)]
    public void The_right_stick_turns_the_view_outside_its_dead_zone(float x, float y, bool turns)
    {
        var run = Open();
        var look = run.Player.GetComponent<FPSController>()!;
        // The view already has a heading from the level, so the tests measure the change from
        // here.
        var (yaw, pitch) = (look.rotationXtemp, look.rotationYtemp);

        Pad(run).SetPadStick(GamepadStick.Right, new Vector2(x, y));
        run.Run(0.5f);

        var turned = new Vector2(look.rotationXtemp - yaw, look.rotationYtemp - pitch);
        if (!turns)
        {
            // Exact zero is meant: a small push such as 0.1 must not cause even a slow drift.
            Assert.Equal(Vector2.Zero, turned);
            return;
        }
        // Half a second at full push: about 75 degrees, along the stick.
        Assert.InRange(turned.Length(), 50f, 100f);
        // The dot product of two unit vectors above 0.99 means directions within about 8 degrees,
        // so a sideways push turns yaw and an upward one pitch, with hardly any mixing.
        Assert.True(Vector2.Dot(Vector2.Normalize(turned), new Vector2(x, y)) > 0.99f, $"turned {turned} for a push of ({x}, {y})");
    }

    [Fact]
    public void Gamepad_sensitivity_scales_the_turn_and_inverted_look_flips_it()
    {
        var run = Open();
        var settings = GameSettings.Of(run.Engine);
        var look = run.Player.GetComponent<FPSController>()!;
        // Pushes the stick half way up for 0.3 s and returns the change in pitch. The stick is
        // centred again and a frame stepped, so the next call starts from rest.
        float Turn()
        {
            var before = look.rotationYtemp;
            Pad(run).SetPadStick(GamepadStick.Right, new Vector2(0f, 0.5f));
            run.Run(0.3f);
            Pad(run).SetPadStick(GamepadStick.Right, Vector2.Zero);
            run.Step();
            return look.rotationYtemp - before;
        }

        var normal = Turn();
        settings.GamepadLookSensitivity = 2f;
        var doubled = Turn();
        settings.InvertLook = true;
        var inverted = Turn();

        Assert.True(normal > 0f);
        Assert.Equal(2f * normal, doubled, 1);
        // Compared with the doubled turn and not the normal one, because the sensitivity of 2 is
        // still set.
        Assert.Equal(-doubled, inverted, 1);
    }

    [Fact]
    public void The_right_trigger_fires_the_left_holds_the_scope_up_and_the_shoulders_step_its_zoom()
    {
        var run = Open();
        var clip = run.Gun.Clip;
        Tap(run, GamepadButton.RightTrigger);
        // Leaves time for the bolt to be worked before the rounds are counted.
        run.Run(2f);
        Assert.Equal(clip - 1, run.Gun.Clip);

        Pad(run).PressPad(GamepadButton.LeftTrigger);
        run.Step(2);
        Assert.True(run.Gun.Zooming);
        // The zoom is compared with the step the scope opened at, so the test holds whatever that
        // step is.
        var step = run.Gun.IndexZoom;
        Tap(run, GamepadButton.RightShoulder);
        Assert.Equal(step + 1, run.Gun.IndexZoom);
        Tap(run, GamepadButton.LeftShoulder);
        Assert.Equal(step, run.Gun.IndexZoom);
        Assert.True(run.Gun.Zooming);
        Pad(run).ReleasePad(GamepadButton.LeftTrigger);
        run.Step(2);
        Assert.False(run.Gun.Zooming);
    }

    [Fact]
    public void A_held_holds_the_breath()
    {
        var run = Open();
        var look = run.Player.GetComponent<FPSController>()!;
        Pad(run).PressPad(GamepadButton.A);
        run.Step(2);
        // The target drops to 0 while the button is down and returns to 1 on release.
        Assert.Equal(0f, look.breathHolderValtarget);
        Pad(run).ReleasePad(GamepadButton.A);
        run.Step(2);
        Assert.Equal(1f, look.breathHolderValtarget);
    }

    [Fact]
    public void Start_pauses_and_resumes_B_only_backs_out_of_the_pause_and_A_presses_the_panels_focus()
    {
        var run = Open();
        Tap(run, GamepadButton.B);
        // A full second, so that a pause panel wrongly brought in would have time to arrive.
        run.Run(1f);
        Assert.False(run.Script.paused);

        Tap(run, GamepadButton.Start);
        run.Run(1f);
        Assert.True(run.Script.paused && run.Shown("PauseMenu"));
        // Paused, the stick and the trigger play nothing.
        var clip = run.Gun.Clip;
        Pad(run).PressPad(GamepadButton.RightTrigger);
        run.Run(1f);
        Pad(run).ReleasePad(GamepadButton.RightTrigger);
        Assert.Equal(clip, run.Gun.Clip);
        Tap(run, GamepadButton.B);
        run.Run(1f);
        Assert.False(run.Script.paused);
        Assert.True(run.ControlsShown);

        Tap(run, GamepadButton.Start);
        run.Run(1f);
        var focus = run.Engine.FindObjectOfType<MenuFocus>()!;
        // The first A shows the focus on the panel's main button; the next presses it.
        Tap(run, GamepadButton.A);
        Assert.Equal("BtnResume", focus.Focused?.Name);
        // The first press must not reach the button as well; had it done so, the level would
        // already be running.
        Assert.True(run.Script.paused);
        Tap(run, GamepadButton.A);
        run.Run(1f);
        Assert.False(run.Script.paused);
    }

    [Fact]
    public void A_pad_pulled_out_mid_level_pauses_it_and_one_pulled_out_on_an_outcome_panel_changes_nothing()
    {
        var run = Open();
        Pad(run).DisconnectGamepad();
        run.Step();
        run.Run(1f);
        Assert.True(run.Script.paused && run.Shown("PauseMenu"));

        Pad(run).ConnectGamepad();
        // Start toggles the pause, so the assertion below also shows that reconnecting alone does
        // not resume: if it did, this press would pause again.
        Tap(run, GamepadButton.Start);
        run.Run(1f);
        Assert.False(run.Script.paused);

        // The loss is called directly, and two seconds let its panel come in before the pad is
        // pulled out.
        run.Controller.game_lose();
        run.Run(2f);
        Pad(run).DisconnectGamepad();
        run.Run(1f);
        Assert.False(run.Script.paused);
        Assert.True(run.Shown("GameOver") && !run.Shown("PauseMenu"));
    }
}
