using System.Globalization;
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The practice range's screen controls: a touch pad over the whole play area that aims, Fire and Zoom
/// buttons at the bottom right, and the cartridge count at the top left (the distance score shows each hit).
/// </summary>
public sealed class RangeHud : Component
{
    /// <summary>Look axis units per pixel of drag: a drag across a 1280-pixel window turns the open view about 90°.</summary>
    public const float PadSensitivity = 0.047f;

    public static readonly Vector2 FirePosition = new(2.3f, -0.98f);
    public static readonly Vector2 ZoomPosition = new(1.42f, -1.24f);
    public const float FireDiameter = 0.74f, ZoomDiameter = 0.48f;

    public GunHanddle? gunHanddle;
    public SceneObject? player;
    public TextLabel? ammo;

    private static readonly Lazy<Texture> fireDisc = new(() => new Texture("range-fire", ImageBuilder.Disc(128, new Color(0.93f, 0.55f, 0.18f, 0.92f))));
    private static readonly Lazy<Texture> darkDisc = new(() => new Texture("range-round", ImageBuilder.Disc(128, new Color(0.06f, 0.07f, 0.08f, 0.6f))));
    private static readonly Lazy<Texture> fireIcon = new(() => new Texture("range-icon-fire", ImageBuilder.IconFire(96, new Color(0.12f, 0.08f, 0.04f))));
    private static readonly Lazy<Texture> zoomIcon = new(() => new Texture("range-icon-zoom", ImageBuilder.IconZoom(96, Color.White)));
    private static readonly Lazy<Texture> panel = new(() => new Texture("range-panel", ImageBuilder.RoundedRect(256, 96, 28f, new Color(0.05f, 0.06f, 0.07f, 0.6f))));

    /// <summary>Builds the pad, the buttons and the readouts, wired to the rig's weapon holder.</summary>
    public static RangeHud Build(Engine engine, SceneObject rig)
    {
        var holder = rig.GetComponent<GunHanddle>();

        var touchRoot = InterfaceKit.Node(engine, "TouchpadCanvas", null, Vector2.Zero);
        touchRoot.AddComponent<Canvas>(c => c.sortingOrder = -10);
        InterfaceKit.Node(engine, "TouchPad", touchRoot, Vector2.Zero).AddComponent<TouchPad>(p =>
        {
            p.fillsWindow = true;
            p.size = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
            p.sensitivity = PadSensitivity;
        });

        var hud = InterfaceKit.Node(engine, "HUD", null, Vector2.Zero);
        hud.AddComponent<Canvas>();
        hud.AddComponent<HideUnderActionView>();
        // The scope's black would hide the buttons and the cartridge count: they are drawn again over it, as they are.
        hud.AddComponent<HudOverScope>(h =>
        {
            h.gunHanddle = holder;
            h.hud = hud;
        });
        // The scope's wind, range and holdover marks, as on the gameplay screen, for whichever rifle is in hand.
        hud.AddComponent<ScopeAids>(a => a.gunHanddle = holder);
        RoundButton(engine, "Fire", hud, FirePosition, FireDiameter, fireDisc.Value, fireIcon.Value, () => holder?.Shoot(), onPress: true);
        RoundButton(engine, "Zoom", hud, ZoomPosition, ZoomDiameter, darkDisc.Value, zoomIcon.Value, () => holder?.Zoom());

        var board = InterfaceKit.Node(engine, "Readout", hud, new Vector2(-2.2f, 1.0f));
        board.AddComponent<Sprite>(s =>
        {
            s.texture = panel.Value;
            s.size = new Vector2(1.15f, 0.3f);
        });
        var ammo = InterfaceKit.Label(engine, "Ammo", board, new Vector2(-0.48f, 0f), "", 0.15f, align: TextAlign.MiddleLeft);

        return hud.AddComponent<RangeHud>(h =>
        {
            h.gunHanddle = holder;
            h.player = rig;
            h.ammo = ammo;
        });
    }

    protected override void OnFrame()
    {
        if (ammo is not null && gunHanddle?.CurrentGun is { } gun)
            ammo.text = "AMMO " + gun.Clip.ToString(CultureInfo.InvariantCulture) + " / " + gun.ClipSize.ToString(CultureInfo.InvariantCulture);
    }

    private static void RoundButton(Engine engine, string name, SceneObject parent, Vector2 position, float diameter, Texture disc, Texture icon, Action onClick, bool onPress = false)
    {
        var o = InterfaceKit.Node(engine, name, parent, position);
        o.AddComponent<Sprite>(s =>
        {
            s.texture = disc;
            s.size = new Vector2(diameter, diameter);
            s.sortingOrder = 1;
        });
        o.AddComponent<UiButton>(b =>
        {
            b.onClick = onClick;
            b.clickOnPress = onPress;
        });
        InterfaceKit.Node(engine, "Icon", o, Vector2.Zero).AddComponent<Sprite>(s =>
        {
            s.texture = icon;
            s.size = new Vector2(diameter * 0.55f, diameter * 0.55f);
            s.sortingOrder = 2;
        });
    }
}
