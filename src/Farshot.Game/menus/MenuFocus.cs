using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Keyboard use of a menu screen: Tab and Shift+Tab step through the buttons in reading order, the arrow keys
/// move to the nearest button in their direction, Enter (or Space) presses the focused one; a gamepad's d-pad
/// or left stick moves like the arrows and A presses (the first A only shows the focus). A ring shows the
/// focus from the first key on; a mouse press hides it. Only buttons the pointer could press count: on screen,
/// inside the design area and not covered by a panel, so an open dialog keeps the focus among its own buttons;
/// the first key over a panel goes to its main button (<see cref="FocusFirst"/>).
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>The ring drawn around the focused button (a sprite on a top canvas).</summary>
    public Sprite? ring;

    /// <summary>Left and Right move the focus too; a screen that pages with them turns this off.</summary>
    public bool horizontalArrows = true;

    /// <summary>Up and Down move the focus; a screen that walks with them turns this off.</summary>
    public bool verticalArrows = true;

    /// <summary>Space presses the focused button like Enter; a screen that jumps with it turns this off.</summary>
    public bool spacePresses = true;

    /// <summary>When set, the keys work only while it holds (the gameplay screen: while a panel is up).</summary>
    public Func<bool>? activeWhen;

    /// <summary>How far the ring reaches past the button on each side, in interface units.</summary>
    public float ringMargin = 0.05f;

    private UiButton? focused;

    // The focus has been out of sight since the last key: the next key starts afresh where a panel marks a
    // main button, so a dialog opened again does not resume from its last button (Stay) onto the next (Quit).
    private bool hiddenSinceKey;

    /// <summary>The button Enter would press; none until a key moves the focus.</summary>
    public UiButton? Focused => focused;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (activeWhen is not null && !activeWhen())
        {
            focused = null;
            return;
        }
        if (input.GetMouseButtonDown(MouseButton.Left)) focused = null;
        if (focused is not null && !Pressable(focused)) hiddenSinceKey = true;
        // A focus that slides away with its page (or behind a panel) is kept, but neither shown nor pressed.
        if (focused is not null && (focused.IsDestroyed || !InterfaceSystem.IsShown(focused))) focused = null;

        var step = PadStep(input);
        var padPress = input.GetGamepadButtonDown(GamepadButton.A);
        var fresh = StartsFresh(input) || ((step != Vector2.Zero || padPress) && (focused is null || hiddenSinceKey || !Pressable(focused)));
        var fromNothing = focused is null;
        if (fresh) hiddenSinceKey = false;
        if (fresh && FirstOnTop(fromNothing) is { } first) focused = first;
        else if (fresh && padPress) Step(1);
        else if (step != Vector2.Zero) Move(step);
        else if (input.GetKeyDown(Key.Tab))
            Step(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
        else if (verticalArrows && input.GetKeyDown(Key.DownArrow)) Move(new Vector2(0f, -1f));
        else if (verticalArrows && input.GetKeyDown(Key.UpArrow)) Move(new Vector2(0f, 1f));
        else if (horizontalArrows && input.GetKeyDown(Key.RightArrow)) Move(new Vector2(1f, 0f));
        else if (horizontalArrows && input.GetKeyDown(Key.LeftArrow)) Move(new Vector2(-1f, 0f));
        else if (focused is not null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || (spacePresses && input.GetKeyDown(Key.Space)) || padPress)
            && Pressable(focused))
            Press(focused);
    }

    /// <summary>The d-pad's or left stick's step, along the directions the arrow keys may move here.</summary>
    private Vector2 PadStep(InputSystem input)
    {
        var step = input.gamepadNavigation;
        if (step.X != 0f && !horizontalArrows) return Vector2.Zero;
        if (step.Y != 0f && !verticalArrows) return Vector2.Zero;
        return step;
    }

    protected override void OnLateFrame()
    {
        if (ring is null) return;
        var show = focused is not null && Pressable(focused);
        if (ring.SceneObject.ActiveSelf != show) ring.SceneObject.SetActive(show);
        if (!show) return;
        var size = focused!.WorldSize;
        ring.Transform.Position = new Vector3(focused.WorldCenter, 0f);
        ring.size = size + new Vector2(2f * ringMargin);
    }

    // A move key while nothing pressable has the focus (none yet, or it sits behind a panel that just opened).
    private bool StartsFresh(InputSystem input) =>
        (focused is null || hiddenSinceKey || !Pressable(focused))
        && (input.GetKeyDown(Key.Tab) || (verticalArrows && (input.GetKeyDown(Key.DownArrow) || input.GetKeyDown(Key.UpArrow)))
            || (horizontalArrows && (input.GetKeyDown(Key.RightArrow) || input.GetKeyDown(Key.LeftArrow))));

    private UiButton? FirstOnTop(bool fromNothing) =>
        Candidates().FirstOrDefault(b => b.SceneObject.GetComponent<FocusFirst>() is { } first && (fromNothing || !first.screenMain));

    /// <summary>Focuses a button (a screen can give the focus a starting place).</summary>
    public void Focus(UiButton? button)
    {
        focused = button;
        hiddenSinceKey = false;
    }

    private static void Press(UiButton button)
    {
        if (button.interactable) button.onClick?.Invoke();
    }

    private void Step(int direction)
    {
        var all = Candidates().OrderBy(b => -MathF.Round(b.WorldCenter.Y * 4f)).ThenBy(b => b.WorldCenter.X).ToList();
        if (all.Count == 0) return;
        var at = focused is null ? -1 : all.IndexOf(focused);
        if (at < 0 && focused is not null)
        {
            // From a focus that left the screen, go on from where it is in reading order.
            var from = focused.WorldCenter;
            at = direction > 0 ? all.FindLastIndex(b => Before(b.WorldCenter, from)) : all.FindIndex(b => Before(from, b.WorldCenter));
            if (direction < 0 && at < 0) at = all.Count;
            focused = all[(at + direction + all.Count) % all.Count];
            return;
        }
        focused = at < 0 ? all[direction > 0 ? 0 : all.Count - 1] : all[(at + direction + all.Count) % all.Count];
    }

    private static bool Before(Vector2 a, Vector2 b)
    {
        var rowA = -MathF.Round(a.Y * 4f);
        var rowB = -MathF.Round(b.Y * 4f);
        return rowA < rowB || (rowA == rowB && a.X < b.X);
    }

    private void Move(Vector2 direction)
    {
        var all = Candidates().ToList();
        if (all.Count == 0) return;
        if (focused is null || !Pressable(focused))
        {
            focused = null;
            Step(1);
            return;
        }
        var from = focused.WorldCenter;
        UiButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in all)
        {
            if (ReferenceEquals(b, focused)) continue;
            var d = b.WorldCenter - from;
            var along = Vector2.Dot(d, direction);
            if (along < 0.05f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) focused = best;
    }

    private IEnumerable<UiButton> Candidates() => Engine.FindObjectsOfType<UiButton>().Where(Pressable);

    /// <summary>The pointer could press it: shown, inside the design area, and the top-most thing at its centre is it.</summary>
    private bool Pressable(UiButton button)
    {
        if (button.IsDestroyed || !InterfaceSystem.IsShown(button)) return false;
        var c = button.WorldCenter;
        if (MathF.Abs(c.X) > Screen.DesignWidth / 2f || MathF.Abs(c.Y) > Screen.DesignHeight / 2f) return false;
        var hit = Engine.Interface.HitTest(c);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, button.Transform)) return true;
        return false;
    }
}
