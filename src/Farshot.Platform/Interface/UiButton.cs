using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// A push button. A press that starts on it and is let go on it clicks (<see cref="onClick"/>); letting go
/// elsewhere does not. A trigger (<see cref="clickOnPress"/>) clicks the moment it is pressed instead. While held it darkens and shrinks its graphics and labels (its own object and the
/// objects under it). A button that is not <see cref="interactable"/> still takes presses (the game behind
/// it does not see them) but never clicks, and shows dimmed.
/// </summary>
public sealed class UiButton : InterfaceRect
{
    public UiButton() => size = Vector2.Zero;

    /// <summary>Called on each click; add handlers with +=.</summary>
    public Action? onClick;

    public bool interactable = true;

    /// <summary>Clicks as the press lands rather than at its release: a fire button, whose shot must not wait for the finger to lift.</summary>
    public bool clickOnPress;

    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.7f);
    public float pressedScale = 0.95f;

    private bool held;
    private bool inside;

    /// <summary>Held by the pointer with the pointer on it: a release now would click.</summary>
    public bool isPressed => held && inside;

    /// <summary>The hit area: <see cref="InterfaceRect.size"/>, or, while that is zero, the size of the graphic on the same object.</summary>
    protected override Vector2 EffectiveSize =>
        size != Vector2.Zero ? size : SceneObject.GetComponent<InterfaceGraphic>()?.size ?? Vector2.Zero;

    internal override bool IsPointerTarget => true;
    internal override bool PassesDragsToScrollView => true;

    internal InterfaceLook Look()
    {
        if (!interactable) return new InterfaceLook(disabledColor, 1f, WorldCenter);
        if (isPressed) return new InterfaceLook(pressedColor, pressedScale, WorldCenter);
        return InterfaceLook.Normal;
    }

    internal override void PointerDown(in PointerEvent e)
    {
        held = true;
        inside = true;
        if (clickOnPress) Click();
    }

    internal override void PointerMove(in PointerEvent e) => inside = ContainsPoint(e.interfacePosition);

    internal override void PointerUp(in PointerEvent e, bool releasedInside)
    {
        held = false;
        inside = false;
        if (releasedInside && !clickOnPress) Click();
    }

    private void Click()
    {
        if (interactable && onClick is not null)
            Engine.Guard(this, static c => ((UiButton)c).onClick?.Invoke());
    }

    internal override void PointerCancel()
    {
        held = false;
        inside = false;
    }
}
