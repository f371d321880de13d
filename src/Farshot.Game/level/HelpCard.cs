using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The how-to-play card of the first level of a launch: it names the desktop controls, holds the countdown
/// while it is up, and goes at the first key or click (or when <see cref="tagScript"/>'s time is over).
/// </summary>
public sealed class HelpCard : Component
{
    /// <summary>The card is on screen and the countdown waits for it.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Counts down the seconds left before the card goes by itself.</summary>
    public TextLabel? autoLine;

    private float goesAt;

    public void Show(float seconds)
    {
        IsShown = true;
        goesAt = Time.Time + seconds;
        // The crosshair and the on-screen controls would draw over the card; the countdown stops with them.
        GamePlayScript.Static?.ColorChangeToZero();
        Engine.Tweens.StopAll(SceneObject);
        Transform.LocalPosition = Transform.LocalPosition with { X = 0f, Y = 0f };
        // The card and its dimmer cover the view while nothing is played: the world under it is drawn once, not
        // every frame, and the flat layers stay live over that picture.
        Engine.RenderWorld.PictureHolder = this;
        Log.Info("Help card shown; the countdown waits for it.");
    }

    /// <summary>Sends the card away; the countdown starts at once.</summary>
    public void Dismiss()
    {
        if (!IsShown) return;
        IsShown = false;
        Engine.RenderWorld.ReleasePicture(this);
        GamePlayScript.Static?.ColorChangeToOne();
        Engine.Tweens.MoveTo(SceneObject, new Axes(X: 0f, Y: GamePlayScript.Level1AwayY)).Time(0.4f).Local();
    }

    protected override void OnFrame()
    {
        if (!IsShown || autoLine is null) return;
        var left = MathF.Max(0f, MathF.Ceiling(goesAt - Time.Time));
        var text = "Click or press any key to start  ·  starts by itself in " + left.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
        if (autoLine.text != text) autoLine.text = text;
    }
}
