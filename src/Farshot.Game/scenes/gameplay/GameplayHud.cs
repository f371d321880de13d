using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The labels and buttons of play, kept to the edges so the centre of the view stays clear.</summary>
public sealed record GameplayHudParts(
    SceneObject TimerBg,
    TextLabel Timer,
    TextLabel LevelText,
    SceneObject PauseButton,
    TextLabel TargetText,
    TextLabel AmmoText,
    UiButton Fire,
    UiButton Zoom,
    Canvas TouchpadCanvas,
    TouchPad TouchPad,
    SceneObject[] Screen);

/// <summary>
/// Builds the gameplay HUD in the interface space: the countdown on its bar at the top centre, the pause
/// button top right, the targets and ammunition counters on the left under the distance score, and the fire
/// and zoom buttons bottom right; under them all, the touch pad that turns drags into look input.
/// </summary>
public static class GameplayHud
{
    public static readonly Vector2 TimerPosition = new(0f, GamePlayScript.ControlsShownY);
    public static readonly Vector2 PausePosition = new(2.55f, GamePlayScript.ControlsShownY);
    // Under the distance score, which the overlay draws in the top-left corner (20..320 × 20..100 pixels at 720p).
    public static readonly Vector2 TargetsPosition = new(-2.28f, 0.98f);
    public static readonly Vector2 AmmoPosition = new(-2.28f, 0.62f);
    public static readonly Vector2 FirePosition = new(2.3f, -0.98f);
    public static readonly Vector2 ZoomPosition = new(1.42f, -1.24f);

    public const float FireDiameter = 0.74f, ZoomDiameter = 0.48f, PauseDiameter = 0.34f;

    /// <summary>Look axis units per pixel of drag: a drag across a 1280-pixel window turns the open view about 90°.</summary>
    public const float PadSensitivity = 0.047f;

    public static GameplayHudParts Build(Engine engine, GamePlayScript script, Gun? gun)
    {
        var touchRoot = InterfaceKit.Node(engine, "TouchpadCanvas", null, Vector2.Zero);
        var touchCanvas = touchRoot.AddComponent<Canvas>(c => c.sortingOrder = -10);
        var pad = InterfaceKit.Node(engine, "TouchPad", touchRoot, Vector2.Zero).AddComponent<TouchPad>(p =>
        {
            p.fillsWindow = true;
            p.size = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
            p.sensitivity = PadSensitivity;
        });

        var hud = InterfaceKit.Node(engine, "HUD", null, Vector2.Zero);
        hud.AddComponent<Canvas>();

        // The countdown and the pause button wait above the screen until play begins and slide down.
        var timerBg = InterfaceKit.Node(engine, "TimerBg", hud, new Vector2(TimerPosition.X, GamePlayScript.ControlsHiddenY));
        timerBg.AddComponent<Sprite>(s =>
        {
            s.texture = PanelArt.HudBar;
            s.size = new Vector2(1.3f, 0.34f);
        });
        InterfaceKit.Picture(engine, "Icon", timerBg, new Vector2(-0.44f, 0f), new Vector2(0.2f, 0.2f), PanelArt.Icon("clock"), PanelArt.Accent, order: 1);
        var timer = InterfaceKit.Label(engine, "Timer", timerBg, new Vector2(0.1f, 0f), "00:00", 0.21f);
        timer.SceneObject.AddComponent<TimeHandler>();
        var levelText = InterfaceKit.Label(engine, "Level", timerBg, new Vector2(0f, -0.3f), "", 0.11f, PanelArt.TextMuted);

        var pause = InterfaceKit.RoundButton(engine, "Pause", hud, new Vector2(PausePosition.X, GamePlayScript.ControlsHiddenY), PauseDiameter,
            PanelArt.RoundDark, "pause", 0.62f, script.btnPause);

        // The counters are not among the hidden controls: they keep counting through the pause and the outcome.
        var (_, targetText) = Counter(engine, hud, "Targets", TargetsPosition, "bottle", "TARGETS");
        var (_, ammoText) = Counter(engine, hud, "Ammo", AmmoPosition, "ammo", "AMMO");

        var fire = InterfaceKit.RoundButton(engine, "Fire", hud, FirePosition, FireDiameter, PanelArt.RoundAccent, "fire", 0.5f, script.btn_fire);
        fire.clickOnPress = true;
        var zoom = InterfaceKit.RoundButton(engine, "Zoom", hud, ZoomPosition, ZoomDiameter, PanelArt.RoundDark, "zoom", 0.56f, script.btn_zoom);
        hud.AddComponent<HideUnderActionView>();
        hud.AddComponent<HudOverScope>(h =>
        {
            h.gun = gun;
            h.hud = hud;
        });
        // After the rifle and the HUD drawn over its scope, so the wind, the range and the marks lie on top.
        hud.AddComponent<ScopeAids>(a => a.gun = gun);

        return new GameplayHudParts(timerBg, timer, levelText, pause.SceneObject, targetText, ammoText, fire, zoom, touchCanvas, pad,
            [fire.SceneObject, zoom.SceneObject]);
    }

    /// <summary>A small bar with an icon, a caption and a number on the right.</summary>
    private static (SceneObject Panel, TextLabel Number) Counter(Engine engine, SceneObject parent, string name, Vector2 position, string icon, string caption)
    {
        var panel = InterfaceKit.Node(engine, name, parent, position);
        panel.AddComponent<Sprite>(s =>
        {
            s.texture = PanelArt.HudBar;
            s.size = new Vector2(1.05f, 0.3f);
        });
        InterfaceKit.Picture(engine, "Icon", panel, new Vector2(-0.38f, 0f), new Vector2(0.19f, 0.19f), PanelArt.Icon(icon), order: 1);
        InterfaceKit.Label(engine, "Caption", panel, new Vector2(-0.25f, 0f), caption, 0.095f, PanelArt.TextMuted, TextAlign.MiddleLeft);
        var number = InterfaceKit.Label(engine, "Count", panel, new Vector2(0.43f, 0f), "0", 0.17f, align: TextAlign.MiddleRight);
        return (panel, number);
    }
}
