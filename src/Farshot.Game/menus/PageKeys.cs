using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Desktop paging of a <see cref="ScrollSnapRect"/>: Left and Right arrows and the mouse wheel step a page.</summary>
public sealed class PageKeys : Component
{
    public ScrollSnapRect? pages;

    protected override void OnFrame()
    {
        if (pages is null) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.RightArrow) || input.mouseScrollDelta < 0f) pages.NextScreen();
        else if (input.GetKeyDown(Key.LeftArrow) || input.mouseScrollDelta > 0f) pages.PreviousScreen();
    }
}
