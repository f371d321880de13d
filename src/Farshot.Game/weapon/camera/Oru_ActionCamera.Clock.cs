using Farshot.Platform;

namespace Farshot.Game;

public sealed partial class Oru_ActionCamera
{
    /// <summary>
    /// The smallest time scale the physics step follows: below it the step stays at this share of its normal
    /// length, so a clock eased toward 0 never asks for a zero step or for thousands of steps a frame.
    /// </summary>
    public const float MinimumStepScale = 0.01f;

    /// <summary>How close to normal speed a handed-back clock must come before it is set to exactly 1.</summary>
    public const float HandBackSnap = 0.001f;

    // The camera's slow motion has ended and the clock is easing back to 1; the camera still writes it until then.
    private bool handingBack;

    // The camera has written the time scale or the physics step since the clock was last normal.
    private bool clockTouched;

    // The gameplay screen held the game (pause, time-over) at the last frame step.
    private bool wasHeld;

    /// <summary>Eases toward <paramref name="timescale"/> for <paramref name="slowduration"/> real seconds from now.</summary>
    public void Slowmotion(float timescale, float slowduration)
    {
        if (Skipped) return;
        timeScaleTarget = timescale;
        timeSetByASK = true;
        SlowTimeDuration = slowduration;
        slowtimeTemp = Time.RealTime;
    }

    /// <summary>As <see cref="Slowmotion"/>, with the clock at <paramref name="timescale"/> at once.</summary>
    public void SlowmotionNow(float timescale, float slowduration)
    {
        if (Skipped) return;
        Slowmotion(timescale, slowduration);
        if (!GameHeld) SetClock(timescale);
    }

    /// <summary>As <see cref="Slowmotion"/>, unless the clock is already heading for <paramref name="timescale"/>.</summary>
    public void SlowmotionOnce(float timescale, float slowduration)
    {
        if (timeScaleTarget != timescale) Slowmotion(timescale, slowduration);
    }

    public void TimeSet(float scale)
    {
        if (Skipped) return;
        timeScaleTarget = scale;
        timeSetByASK = true;
    }

    public void TimeSetNow(float scale)
    {
        if (Skipped) return;
        TimeSet(scale);
        if (!GameHeld) SetClock(scale);
    }

    /// <summary>
    /// A pause or a time-over holds the game: the gameplay screen then owns the clock (it freezes it), and the
    /// camera neither writes it nor lets its own real-second durations run.
    /// </summary>
    public static bool GameHeld => GameClock.Of(Engine.Current).Held;

    /// <summary>
    /// The player skipped this shot's action: the view and the clock are back, and the presets' later calls for
    /// this bullet (a cut to the hit, another slow motion) do nothing until the next shot.
    /// </summary>
    public bool Skipped { get; private set; }

    // The frame this camera last took the view; the press that fired the shot is not a skip.
    private int tookViewAt = -1;

    // The frame of the last skip, so the rig can tell the skipping press from one of its own.
    private int skippedAt = -1;

    /// <summary>
    /// Ends the action at once: the view goes back to the player and the clock to exactly 1 (unless a pause
    /// holds it, which owns the clock). The bullet flies on and hits what it would have hit.
    /// </summary>
    public void Skip()
    {
        Skipped = true;
        skippedAt = Time.FrameCount;
        ClearTarget();
        timeScaleTarget = 1f;
        timeSetByASK = false;
        handingBack = false;
        if (!GameHeld) SetClock(1f);
        Log.Info("Bullet camera skipped.");
    }

    /// <summary>A click, Space or Enter pressed while this camera has the view (after the frame it took it) skips.</summary>
    private bool SkipPressed()
    {
        if (!HasView || Time.FrameCount <= tookViewAt) return false;
        var input = Engine.Input;
        return input.GetMouseButtonDown(MouseButton.Left) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)
            || input.GetKeyDown(Key.KeypadEnter);
    }

    protected override void OnFrame() => FrameStep();

    internal void FrameStep()
    {
        if (SkipPressed()) Skip();
        ClockStep();
        if (Time.RealTime >= timeTemp + TimeDuration) ClearTarget();
        if (cameraTemp && cams is not null)
        {
            foreach (var cam in cams)
                if (cam != MainCamera && !cam.IsDestroyed) cam.Enabled = false;
            // A click on the hidden view must not capture the pointer again while this camera has the view.
            Engine.Input.ReleasePointer();
        }
        if (MainCamera is not null && SpotLight is not null) SpotLight.Enabled = MainCamera.Enabled;
    }

    /// <summary>
    /// One frame of the slow-motion clock. While the game is held nothing is written and the action and the slow
    /// motion stand still (they carry on after a resume); the moment a hold begins, a clock this camera had slowed
    /// goes back to normal so the panel arrives and the freeze falls as they would without a slow motion. Otherwise
    /// the scale halves its distance to the target; an ended slow motion eases back to 1 and then lets go.
    /// </summary>
    private void ClockStep()
    {
        var held = GameHeld;
        // The pointer the player gave back for a pause stays free when the view returns.
        if (held) capturedAtTakeOver = false;
        if (held)
        {
            if (!wasHeld && clockTouched) SetClock(1f);
            handingBack = false;
            clockTouched = false;
            // Both durations are measured from these starts; moving them keeps what is left of each.
            timeTemp += Time.RealDeltaTime;
            slowtimeTemp += Time.RealDeltaTime;
            wasHeld = true;
            return;
        }
        wasHeld = false;

        if (!timeSetByASK && HaveAnotherTimeSytem && !handingBack) return;
        var scale = Time.TimeScale + (timeScaleTarget - Time.TimeScale) * 0.5f;
        if (handingBack && !timeSetByASK && MathF.Abs(1f - scale) < HandBackSnap)
        {
            scale = 1f;
            handingBack = false;
        }
        SetClock(scale);
        if (Time.RealTime >= slowtimeTemp + SlowTimeDuration)
        {
            if (timeSetByASK) handingBack = true;
            timeSetByASK = false;
            timeScaleTarget = 1f;
        }
    }

    /// <summary>The time scale and the physics step that keeps the same number of steps per real second.</summary>
    private void SetClock(float scale)
    {
        scale = float.IsFinite(scale) ? MathF.Max(0f, scale) : 1f;
        GameClock.Of(Engine).Set(GameClock.Writer.BulletCamera, scale);
        Time.FixedDeltaTime = initialFixedTimeStep * MathF.Max(scale, MinimumStepScale);
        clockTouched = scale != 1f;
    }

    /// <summary>A camera that goes while its slow motion runs (the scene is left) gives the clock back normal.</summary>
    protected override void OnDestroyed()
    {
        if (clockTouched && !GameHeld) SetClock(1f);
        var state = GameState.Of(Engine);
        if (ReferenceEquals(state.ViewHolder, this)) state.ViewHolder = null;
    }
}
