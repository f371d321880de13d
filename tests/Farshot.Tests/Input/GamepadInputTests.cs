/*
 * Feeds a scripted gamepad into the engine's input system and checks what the game reads back:
 * dead zones, trigger buttons, connection changes, menu navigation and the hand-over to an
 * interceptor. A change on the scripted device becomes visible only after the next Host.Step, so
 * the tests set the pad, step and then read. Down, Up and the ThisFrame flags hold for a single
 * frame, which makes the number of steps between two checks matter.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Input;

public sealed class GamepadInputTests
{
    /// <summary>
    /// Steps once after plugging in, so tests start with a connected pad and the connection frame
    /// already behind them.
    /// </summary>
    private static (HeadlessHost Host, InputSystem Input, ScriptedInputDevice Device) Make()
    {
        var host = new HeadlessHost(frameDelta: 0.02f);
        var input = host.Engine.Input;
        input.Script.ConnectGamepad("Test pad");
        host.Step();
        return (host, input, input.Script);
    }

    /// <summary>
    /// Length is rescaled as (length - zone) / (1 - zone) and direction is kept. With a zone of
    /// 0.15, a push of 0.575 gives 0.425 / 0.85 = 0.5, and a push of exactly 0.15 still gives zero.
    /// The corner (1, 1) is 1.414 long and is cut to length 1, about 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0.15f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0.15f, 0f, 0f)]
    [InlineData(1f, 0f, 0.15f, 1f, 0f)]
    [InlineData(0.575f, 0f, 0.15f, 0.5f, 0f)]
    [InlineData(0f, -0.6f, 0.2f, 0f, -0.5f)]
    [InlineData(0.6f, 0.8f, 0f, 0.6f, 0.8f)]
    // A corner of a square stick gate reaches past the rim: it is held to full reach.
    [InlineData(1f, 1f, 0.1f, 0.70710677f, 0.70710677f)]
    public void The_dead_zone_is_round_and_stretches_what_lies_outside_it_to_the_full_reach(float x, float y, float zone, float ex, float ey)
    {
        var v = InputSystem.DeadZone(new Vector2(x, y), zone);

        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }

    /// <summary>
    /// The two marks differ, so a finger resting near one of them does not make the button flicker.
    /// The press mark lies between 0.45 and 0.55 and the release mark between 0.3 and 0.4.
    /// </summary>
    [Fact]
    public void A_trigger_is_a_button_past_half_way_that_lets_go_only_under_the_lower_mark()
    {
        var (host, input, pad) = Make();
        pad.SetPadAxis(GamepadAxis.RightTrigger, 0.45f);
        host.Step();
        Assert.False(input.GetGamepadButton(GamepadButton.RightTrigger));
        pad.SetPadAxis(GamepadAxis.RightTrigger, 0.55f);
        host.Step();
        Assert.True(input.GetGamepadButtonDown(GamepadButton.RightTrigger));
        // The axis gives the trigger's travel as it is, whatever the button state.
        Assert.Equal(0.55f, input.GetGamepadAxis(GamepadAxis.RightTrigger));
        pad.SetPadAxis(GamepadAxis.RightTrigger, 0.4f);
        host.Step();
        // 0.4 would be too little to press, but it keeps a pressed trigger held without a second
        // Down.
        Assert.True(input.GetGamepadButton(GamepadButton.RightTrigger) && !input.GetGamepadButtonDown(GamepadButton.RightTrigger));
        pad.SetPadAxis(GamepadAxis.RightTrigger, 0.3f);
        host.Step();
        Assert.True(input.GetGamepadButtonUp(GamepadButton.RightTrigger));
    }

    [Fact]
    public void Plugging_in_and_out_shows_for_one_frame_is_logged_and_a_lost_pad_lets_everything_go()
    {
        var host = new HeadlessHost(frameDelta: 0.02f);
        var input = host.Engine.Input;
        var pad = input.Script;
        host.Step();
        Assert.False(input.gamepadConnected);

        pad.ConnectGamepad("Test pad");
        // Pressed before the pad was ever seen by a step, B still counts as a new press in the
        // connection frame.
        pad.PressPad(GamepadButton.B);
        host.Step();
        Assert.True(input.gamepadConnected && input.gamepadConnectedThisFrame && input.backKeyDown);
        Assert.Equal("Test pad", input.gamepadName);
        host.Step();
        Assert.False(input.gamepadConnectedThisFrame);
        Assert.True(input.backKey && !input.backKeyDown);

        // B is never released on the device, so the Up below comes from the loss of the pad
        // itself.
        pad.DisconnectGamepad();
        host.Step();
        Assert.True(input.gamepadLostThisFrame && !input.gamepadConnected && !input.backKey);
        Assert.True(input.GetGamepadButtonUp(GamepadButton.B));
        host.Step();
        Assert.False(input.gamepadLostThisFrame);
        var lines = host.Engine.Log.Texts.ToList();
        Assert.Contains("Gamepad connected: Test pad.", lines);
        Assert.Contains("Gamepad disconnected: Test pad.", lines);
    }

    [Fact]
    public void The_left_stick_steps_once_a_push_and_a_held_d_pad_repeats_after_a_delay()
    {
        var (host, input, pad) = Make();
        var steps = new List<Vector2>();
        // Records each frame that reports a step, so a step showing for two frames would be
        // counted twice.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.Step();
                if (input.gamepadNavigation != Vector2.Zero) steps.Add(input.gamepadNavigation);
            }
        }

        // The stronger axis wins: (0.2, -0.9) becomes one whole step down with no sideways part.
        pad.SetPadStick(GamepadStick.Left, new Vector2(0.2f, -0.9f));
        Frames(3);
        // Easing back between the marks keeps the push; only under the lower mark does a new push count.
        pad.SetPadStick(GamepadStick.Left, new Vector2(0f, -0.45f));
        Frames(2);
        pad.SetPadStick(GamepadStick.Left, new Vector2(0f, -0.7f));
        Frames(2);
        Assert.Equal([-Vector2.UnitY], steps);
        // One frame at rest arms the stick again, so the next push counts.
        pad.SetPadStick(GamepadStick.Left, Vector2.Zero);
        Frames(1);
        pad.SetPadStick(GamepadStick.Left, new Vector2(0.8f, 0.1f));
        Frames(1);
        Assert.Equal([-Vector2.UnitY, Vector2.UnitX], steps);

        // The stick is centred first so that only the D-pad can add steps.
        pad.SetPadStick(GamepadStick.Left, Vector2.Zero);
        steps.Clear();
        pad.PressPad(GamepadButton.DPadUp);
        // One at once, then after 0.45 s, then every 0.15 s: at 0, 0.46, 0.62 and 0.76 s of 0.8 s of 0.02 s frames.
        Frames(40);
        Assert.Equal(4, steps.Count);
        Assert.All(steps, s => Assert.Equal(Vector2.UnitY, s));
    }

    /// <summary>
    /// Claims all input, as an overlay above the game would, and counts the Escape presses that
    /// reach it.
    /// </summary>
    private sealed class TakesAll : IInputInterceptor
    {
        public int Escapes;
        public bool CapturesAll => true;
        public bool TakesPressAt(Vector2 overlayPoint) => true;
        public void Intercept(InterceptedInput input)
        {
            if (input.GetKeyDown(Key.Escape)) Escapes++;
        }
    }

    [Fact]
    public void While_something_above_the_game_takes_the_input_the_pad_is_let_go_and_its_B_reaches_that_as_Escape()
    {
        var (host, input, pad) = Make();
        pad.PressPad(GamepadButton.RightTrigger);
        pad.SetPadStick(GamepadStick.Right, new Vector2(1f, 0f));
        host.Step();
        Assert.True(input.GetGamepadButton(GamepadButton.RightTrigger));

        var ad = new TakesAll();
        input.AddInterceptor(ad);
        pad.PressPad(GamepadButton.B);
        host.Step();
        // Both buttons are still down on the device, yet the game sees neither.
        Assert.False(input.GetGamepadButton(GamepadButton.RightTrigger) || input.backKey);
        // Read with a dead zone of 0, so the zero cannot come from the zone.
        Assert.Equal(Vector2.Zero, input.GetGamepadStick(GamepadStick.Right, 0f));
        Assert.Equal(1, ad.Escapes);

        // Held through the ad's end, the trigger stays let go until it is released.
        input.RemoveInterceptor(ad);
        pad.ReleasePad(GamepadButton.B);
        host.Step();
        Assert.False(input.GetGamepadButton(GamepadButton.RightTrigger));
        pad.ReleasePad(GamepadButton.RightTrigger);
        // The release needs a frame of its own; without it the trigger would never be seen as let
        // go and the next press would not be new.
        host.Step();
        pad.PressPad(GamepadButton.RightTrigger);
        host.Step();
        Assert.True(input.GetGamepadButtonDown(GamepadButton.RightTrigger));
    }
}
