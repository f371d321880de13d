/*
 * Times and measures a drag of the scroll view, whose events OnStart hooks up, and leaves the move
 * itself to LerpToPage. The first drag event after a begin records the time and position that the
 * end event measures from, so the three must arrive in that order.
 */
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The scroll view's drag events: a drag stops the glide; its end decides the page.</summary>
public sealed partial class ScrollSnapRect
{
    public void OnBeginDrag(PointerEvent aEventData)
    {
        _dragging = false;
        _lerp = false;
    }

    public void OnDrag(PointerEvent aEventData)
    {
        if (_container is null) return;
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Time.RealTime;
            _startPosition = _container.anchoredPosition;
            return;
        }
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    public void OnEndDrag(PointerEvent aEventData)
    {
        if (_container is null) return;
        var position = _container.anchoredPosition;
        var difference = _horizontal ? _startPosition.X - position.X : position.Y - _startPosition.Y;
        // With pages 800 wide, 150 units in 0.2 seconds turn a page; 80 units go to the nearest.
        var fast = Time.RealTime - _timeStamp < fastSwipeThresholdTime
            && fastSwipeThresholdDistance < MathF.Abs(difference)
            && MathF.Abs(difference) < _fastSwipeThresholdMaxLimit;
        if (fast) LerpToPage(difference > 0f ? _currentPage + 1 : _currentPage - 1);
        else LerpToPage(GetNearestPage());
        _dragging = false;
    }
}
