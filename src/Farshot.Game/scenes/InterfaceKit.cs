/*
 * Builds the interface objects that the HUD, the hint card and the panels are assembled from. Each
 * builder starts from Node, which sets the interface layer and the place relative to the parent;
 * Picture and Label then add one graphic. The button builders put a background and a click handler
 * on one object and hang the icon, and for the pill its text, beneath it as children. No state is
 * kept here: callers hold the returned object or component.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Small builders for the gameplay screen's interface objects (positions in interface units, y up).</summary>
internal static class InterfaceKit
{
    /// <summary>
    /// A null parent makes a root object; the HUD, hint and panel builders then add a Canvas to it.
    /// </summary>
    public static SceneObject Node(Engine engine, string name, SceneObject? parent, Vector2 position)
    {
        var o = engine.CreateObject(name, parent);
        o.Layer = Layers.Interface;
        // Local to the parent, so a panel or bar that slides carries its children along.
        o.Transform.LocalPosition = new Vector3(position, 0f);
        return o;
    }

    public static Sprite Picture(Engine engine, string name, SceneObject parent, Vector2 position, Vector2 size, Texture? texture, Color? color = null, int order = 0)
    {
        var o = Node(engine, name, parent, position);
        return o.AddComponent<Sprite>(s =>
        {
            s.texture = texture;
            s.size = size;
            s.color = color ?? Color.White;
            s.sortingOrder = order;
        });
    }

    public static TextLabel Label(Engine engine, string name, SceneObject parent, Vector2 position, string text, float fontSize,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter, int order = 2)
    {
        var o = Node(engine, name, parent, position);
        return o.AddComponent<TextLabel>(l =>
        {
            l.text = text;
            l.fontSize = fontSize;
            l.color = color ?? Color.White;
            l.alignment = align;
            l.sortingOrder = order;
        });
    }

    /// <summary>A pill button with an icon and a label; the graphic is the hit area.</summary>
    public static UiButton PillButton(Engine engine, string name, SceneObject parent, Vector2 position, string text, string icon, bool main, Action onClick)
    {
        // The panels space pills 1.1 apart, so this width leaves a gap of 0.12; beyond 1.1
        // neighbours would overlap.
        var size = new Vector2(0.98f, 0.36f);
        var o = Node(engine, name, parent, position);
        o.AddComponent<Sprite>(s =>
        {
            s.texture = main ? PanelArt.AccentButton : PanelArt.QuietButtonTexture;
            s.size = size;
            s.sortingOrder = 1;
        });
        var button = o.AddComponent<UiButton>(b => b.onClick = onClick);
        Picture(engine, "Icon", o, new Vector2(-0.3f, 0f), new Vector2(0.2f, 0.2f), PanelArt.Icon(icon), main ? new Color(0.1f, 0.08f, 0.05f) : Color.White, order: 2);
        // Label's default order of 2 keeps the text above the background's 1.
        Label(engine, "Label", o, new Vector2(0.08f, 0f), text, 0.12f, main ? new Color(0.1f, 0.08f, 0.05f) : Color.White);
        return button;
    }

    /// <summary>A round button with only an icon (HUD).</summary>
    public static UiButton RoundButton(Engine engine, string name, SceneObject parent, Vector2 position, float diameter, Texture background,
        string icon, float iconShare, Action onClick)
    {
        var o = Node(engine, name, parent, position);
        o.AddComponent<Sprite>(s =>
        {
            s.texture = background;
            s.size = new Vector2(diameter, diameter);
            s.sortingOrder = 1;
        });
        var button = o.AddComponent<UiButton>(b => b.onClick = onClick);
        // The icon scales with the button: diameter 0.74 and share 0.5 give a 0.37 square.
        Picture(engine, "Icon", o, Vector2.Zero, new Vector2(diameter * iconShare, diameter * iconShare), PanelArt.Icon(icon), order: 2);
        return button;
    }
}
