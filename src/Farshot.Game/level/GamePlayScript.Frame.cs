using System.Globalization;
using Farshot.Platform;

namespace Farshot.Game;

public sealed partial class GamePlayScript
{
    /// <summary>Interface-space height of the timer and the pause button while playing, and when put away.</summary>
    public const float ControlsShownY = 1.4f, ControlsHiddenY = 4f;

    private const float ControlsMoveSeconds = 0.3f;

    protected override void OnFrame()
    {
        // Frozen under the pause or a level's end panel, the world is drawn once for as long as nothing in it moves.
        if (FreezeHeld && Time.TimeScale == 0f) Engine.RenderWorld.PictureHolder ??= this;
        else Engine.RenderWorld.ReleasePicture(this);
        ShowTarget();
        if (HelpStep()) return;
        if (Count < 1f && !twotime && GameState.Of(Engine).Level.CountdownRanOut()) StartRoutine(TimeZero());
        if (!onetime) CountDown();
        if (Engine.Input.GetKey(Key.F)) gunHanddle?.Shoot();
        var input = Engine.Input;
        // The pause binding (Escape unless the player moved it) and the pad's Start pause and resume; Escape and
        // the pad's B, the back keys, back out of the pause but B never pauses (a thumb slipping off the breath
        // button must not stop the level).
        var pauseKey = GameSettings.Current.Controls.Down(input, "pause");
        if (pauseKey || input.GetGamepadButtonDown(GamepadButton.Start)
            || (paused && (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B))))
            BackKey();
        else if (input.gamepadLostThisFrame && !paused && !onetime)
            // A pad pulled out mid-level stops the level until the player is back, as consoles do.
            btnPause();
    }

    /// <summary>
    /// The help card of the first level of a launch holds the level: until it has come and gone the countdown
    /// waits and the keys are the card's. Any key or click sends it away; the countdown runs from the next frame.
    /// </summary>
    public bool HelpHeld => helpCard is { IsDestroyed: false } card && (card.IsShown || GameManager.Instance.onetime);

    private bool HelpStep()
    {
        if (!HelpHeld) return false;
        if (helpCard!.IsShown && Engine.Input.anyKeyDown) helpCard.Dismiss();
        return true;
    }

    private void CountDown()
    {
        Count -= Time.DeltaTime;
        ShowTime();
    }

    /// <summary>The countdown's "mm:ss"; never a negative time, even if one long frame overshoots zero.</summary>
    private void ShowTime()
    {
        var left = MathF.Max(0f, Count);
        var minutes = MathF.Floor(left / 60f);
        var seconds = MathF.Floor(left % 60f);
        if (timer is not null) timer.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>Hides the controls, gives the pointer back and stops the countdown.</summary>
    public void ColorChangeToZero()
    {
        onetime = true;
        Engine.Input.ReleasePointer();
        if (gun is not null)
        {
            gun.Zooming = false;
            gun.CrosshairImg = null;
        }
        if (touchpadCanvas is not null) touchpadCanvas.Enabled = false;
        foreach (var control in screen) control?.SetActive(false);
        MoveControls(ControlsHiddenY);
    }

    /// <summary>Shows the controls and runs the countdown.</summary>
    public void ColorChangeToOne()
    {
        // On resume this runs once the pause panel has slid out, so the countdown waits for it.
        onetime = false;
        Engine.Audio.Paused = false;
        if (gun is not null) gun.CrosshairImg = aim;
        if (touchpadCanvas is not null) touchpadCanvas.Enabled = true;
        foreach (var control in screen) control?.SetActive(true);
        MoveControls(ControlsShownY);
    }

    private void MoveControls(float y)
    {
        if (timerBg is not null) Engine.Tweens.MoveTo(timerBg, new Axes(Y: y)).Time(ControlsMoveSeconds);
        if (pauseButton is not null) Engine.Tweens.MoveTo(pauseButton, new Axes(Y: y)).Time(ControlsMoveSeconds);
    }
}
