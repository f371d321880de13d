using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Desktop paging of a <see cref="ScrollSnapRect"/>: Left and Right arrows, a gamepad's left and right and the
/// mouse wheel step a page. A
/// keyboard focus on a button of the page being left moves to the button in the same place on the new page.
/// </summary>
public sealed class PageKeys : Component
{
    public ScrollSnapRect? pages;
    public MenuFocus? focus;

    protected override void OnFrame()
    {
        if (pages is null) return;
        var input = Engine.Input;
        var before = pages._currentPage;
        var pad = input.gamepadNavigation.X;
        if (input.GetKeyDown(Key.RightArrow) || input.mouseScrollDelta < 0f || pad > 0f) pages.NextScreen();
        else if (input.GetKeyDown(Key.LeftArrow) || input.mouseScrollDelta > 0f || pad < 0f) pages.PreviousScreen();
        if (pages._currentPage != before) CarryFocus(before, pages._currentPage);
    }

    private void CarryFocus(int from, int to)
    {
        if (focus?.Focused is not { } button || pages?._container is not { } content) return;
        var path = new List<int>();
        var t = button.Transform;
        while (t.Parent is { } parent && parent != content.Transform)
        {
            path.Add(IndexIn(parent.Children, t));
            t = parent;
        }
        if (t.Parent != content.Transform || IndexIn(content.Transform.Children, t) != from) return;
        var target = content.Transform.Children[to];
        for (var i = path.Count - 1; i >= 0 && target is not null; i--)
            target = path[i] < target.Children.Count ? target.Children[path[i]] : null;
        if (target?.SceneObject.GetComponent<UiButton>() is { } same) focus.Focus(same);
    }

    private static int IndexIn(IReadOnlyList<Transform> list, Transform t)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], t)) return i;
        return -1;
    }
}
