using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The menus' building blocks on top of <see cref="InterfaceKit"/>: captioned round buttons, text buttons, modal cards.</summary>
internal static class MenuWidgets
{
    public static readonly Color DarkText = new(0.1f, 0.08f, 0.05f);

    /// <summary>A round icon button with a caption under it; the object carries the button.</summary>
    public static SceneObject CaptionedRound(Engine engine, string name, SceneObject parent, Vector2 at, float diameter, bool main,
        string icon, string caption, Action onClick)
    {
        var button = InterfaceKit.RoundButton(engine, name, parent, at, diameter, main ? PanelArt.RoundAccent : PanelArt.RoundDark, icon, 0.5f, onClick);
        if (main && button.SceneObject.Transform.Children.FirstOrDefault()?.SceneObject.GetComponent<Sprite>() is { } glyph) glyph.color = DarkText;
        InterfaceKit.Label(engine, "Caption", button.SceneObject, new Vector2(0f, -diameter * 0.5f - 0.12f), caption, 0.1f);
        return button.SceneObject;
    }

    /// <summary>A small rounded button with a text on it (the settings' − and + and toggles).</summary>
    public static UiButton TextButton(Engine engine, string name, SceneObject parent, Vector2 at, Vector2 size, string text, Action onClick,
        bool main = false)
    {
        var o = InterfaceKit.Node(engine, name, parent, at);
        o.AddComponent<Sprite>(s =>
        {
            s.texture = main ? PanelArt.AccentButton : PanelArt.QuietButtonTexture;
            s.size = size;
            s.sortingOrder = 1;
        });
        var button = o.AddComponent<UiButton>(b => b.onClick = onClick);
        if (main) o.AddComponent<FocusFirst>();
        InterfaceKit.Label(engine, "Label", o, Vector2.Zero, text, 0.12f, main ? DarkText : Color.White);
        return button;
    }

    /// <summary>A dimmed backdrop that takes every press, and a card on it; returns the panel's root.</summary>
    public static SceneObject Modal(Engine engine, string name, SceneObject parent, Vector2 at, Vector2 cardSize, string title)
    {
        var panel = InterfaceKit.Node(engine, name, parent, at);
        InterfaceKit.Picture(engine, "Backdrop", panel, Vector2.Zero, GameplayPanels.BackdropSize, PanelArt.White, new Color(0f, 0f, 0f, 0.6f))
            .raycastTarget = true;
        InterfaceKit.Picture(engine, "Card", panel, Vector2.Zero, cardSize, PanelArt.Card, order: 1);
        InterfaceKit.Label(engine, "Title", panel, new Vector2(0f, cardSize.Y * 0.5f - 0.3f), title, 0.22f);
        InterfaceKit.Picture(engine, "Rule", panel, new Vector2(0f, cardSize.Y * 0.5f - 0.5f), new Vector2(0.9f, 0.02f), PanelArt.White, PanelArt.Accent, order: 2);
        return panel;
    }

    /// <summary>The ring that shows the keyboard focus, above everything; off until a key moves the focus.</summary>
    public static Sprite FocusRing(Engine engine)
    {
        var root = InterfaceKit.Node(engine, "Focus", null, Vector2.Zero);
        root.AddComponent<Canvas>(c => c.sortingOrder = 100);
        var ring = InterfaceKit.Picture(engine, "FocusRing", root, Vector2.Zero, Vector2.One, MenuArt.FocusRing, order: 5);
        ring.SceneObject.SetActive(false);
        return ring;
    }
}
