using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The how-to-play card a new player sees once per launch, for 4 s, at the bottom of the screen (clear of the
/// crosshair and of the Fire and Zoom buttons; its right edge stays left of the Zoom button, its longest line
/// inside it): how to aim and fire, what to break and what to spare, and to wait for a box to open.
/// </summary>
public static class GameplayHint
{
    public const string Name = "Hint";

    /// <summary>Builds the card (hidden until its first frame), kept off the scope of <paramref name="gun"/> and off the bullet camera's picture.</summary>
    public static SceneObject Build(Engine engine, Gun? gun)
    {
        var holder = InterfaceKit.Node(engine, "HintCanvas", null, Vector2.Zero);
        holder.AddComponent<Canvas>(c => c.sortingOrder = 5);
        // Under the scope the card's lines would show in part through its circle, across the breath indicator.
        holder.AddComponent<HideUnderActionView>(h => h.scope = gun);
        var hint = InterfaceKit.Node(engine, Name, holder, new Vector2(-0.9f, -1.17f));
        hint.SetActive(false);
        InterfaceKit.Picture(engine, "Card", hint, Vector2.Zero, new Vector2(3.7f, 0.8f), PanelArt.Card, order: 0);
        InterfaceKit.Picture(engine, "Icon", hint, new Vector2(-1.6f, 0.0f), new Vector2(0.36f, 0.36f), PanelArt.Icon("fire"), PanelArt.Accent, order: 1);
        InterfaceKit.Label(engine, "Line1", hint, new Vector2(0.2f, 0.19f), "Aim: drag, or click the view and move the mouse  ·  Zoom  ·  Fire", 0.105f);
        InterfaceKit.Label(engine, "Line2", hint, new Vector2(0.2f, 0.0f), "Break every bottle and melon. Never hit a bomb.", 0.12f, PanelArt.Accent);
        InterfaceKit.Label(engine, "Line3", hint, new Vector2(0.2f, -0.19f), "Boxes turn their melons to you for a moment: wait for it.", 0.1f, PanelArt.TextMuted);
        holder.AddComponent<tagScript>(t => t.hint = hint);
        return hint;
    }
}
