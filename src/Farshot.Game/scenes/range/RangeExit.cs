using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The way from the practice range back to the main menu: Escape asks first ("Back to the menu?"), Menu goes,
/// Stay (or Escape again) closes the dialog. The Escape that frees a captured pointer asks as well.
/// </summary>
public sealed class RangeExit : Component
{
    public SceneObject? dialog;
    public AudioSource? click;

    // The crosshair and the scope draw over every canvas: the dialog puts them away and Stay brings back the
    // crosshair and the scope as it found them.
    private (Gun Rifle, Texture? Crosshair, bool Zooming)? aimAtOpen;

    // The help card draws over every canvas as well; the dialog hides it while open, if it was up.
    private HowTo? helpAtOpen;

    public bool IsOpen => dialog is { ActiveSelf: true };

    protected override void OnFrame()
    {
        if (!Engine.Input.backKeyDown) return;
        if (IsOpen) btnStay();
        else Open();
    }

    public void Open()
    {
        PlayClick();
        Engine.Input.ReleasePointer();
        dialog?.SetActive(true);
        if (aimAtOpen is null && Engine.FindObjectOfType<Gun>() is { } rifle)
        {
            aimAtOpen = (rifle, rifle.CrosshairImg, rifle.Zooming);
            rifle.Zooming = false;
            rifle.CrosshairImg = null;
        }
        if (helpAtOpen is null && Engine.FindObjectOfType<HowTo>() is { Enabled: true } help)
        {
            helpAtOpen = help;
            help.Enabled = false;
        }
    }

    public void btnStay()
    {
        PlayClick();
        dialog?.SetActive(false);
        if (helpAtOpen is { IsDestroyed: false } help) help.Enabled = true;
        helpAtOpen = null;
        if (aimAtOpen is not { } aim) return;
        aimAtOpen = null;
        aim.Rifle.CrosshairImg = aim.Crosshair;
        aim.Rifle.Zooming = aim.Zooming;
    }

    public void btnMenu()
    {
        PlayClick();
        Engine.Scenes.Load(SceneNames.MainMenu);
    }

    private void PlayClick()
    {
        if (click is not null) click.Play();
    }

    /// <summary>The dialog (off) on a canvas above the range's HUD, with its keyboard focus.</summary>
    public static RangeExit Build(Engine engine)
    {
        var root = InterfaceKit.Node(engine, "RangeExit", null, Vector2.Zero);
        root.AddComponent<Canvas>(c => c.sortingOrder = 40);
        var exit = root.AddComponent<RangeExit>(e => e.click = MenuBackdrop.Click(engine));
        var dialog = MenuWidgets.Modal(engine, "LeaveRange", root, Vector2.Zero, new Vector2(3.3f, 1.7f), "BACK TO THE MENU?");
        InterfaceKit.Label(engine, "Line", dialog, new Vector2(0f, 0.12f), "The range stays open for another round.", 0.11f, PanelArt.TextMuted);
        MenuWidgets.TextButton(engine, "BtnMenu", dialog, new Vector2(-0.65f, -0.42f), new Vector2(1.1f, 0.36f), "Menu", exit.btnMenu);
        MenuWidgets.TextButton(engine, "BtnStay", dialog, new Vector2(0.65f, -0.42f), new Vector2(1.1f, 0.36f), "Stay", exit.btnStay, main: true);
        dialog.SetActive(false);
        exit.dialog = dialog;
        root.AddComponent<MenuFocus>(f =>
        {
            f.ring = MenuWidgets.FocusRing(engine);
            f.verticalArrows = f.spacePresses = false;
            f.activeWhen = () => exit.IsOpen;
        });
        return exit;
    }
}
