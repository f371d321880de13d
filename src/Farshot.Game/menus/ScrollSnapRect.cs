/*
 * Lays the content's children out one page length apart at start, then moves the content between
 * the recorded positions. Drags, the buttons, NextScreen and PreviousScreen end in LerpToPage,
 * which only stores a target; OnFrame does the moving and snaps at the end. _lerp tells whether a
 * glide is running, and a new drag clears it. _currentPage is the page last chosen, while during a
 * drag or glide the icons follow the page nearest to the content.
 */
using System.Globalization;
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Turns a scroll view into pages: its content holds one child per page; after a drag the content glides to
/// the nearest page, or one page on when the swipe was short and fast; optional previous and next buttons step
/// a page, and an optional row of icons marks the current page. Positions are the content's anchored position,
/// in the scroll view's units (the scene lays the view out in design pixels, so the whole-number arithmetic of
/// the layout holds).
/// </summary>
public sealed partial class ScrollSnapRect : Component
{
    public int startingPage;
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    /// <summary>
    /// Share of the remaining distance covered per second of glide, applied frame by frame; higher
    /// is quicker.
    /// </summary>
    public float decelerationRate = 10f;
    public SceneObject? prevButton;
    public SceneObject? nextButton;
    public Texture? unselectedPage;
    public Texture? selectedPage;
    public Transform? pageSelectionIcons;

    /// <summary>
    /// Set by SetPagePositions to the length of one page, so a value given beforehand is
    /// overwritten.
    /// </summary>
    public int _fastSwipeThresholdMaxLimit;
    public ScrollView? _scrollRectComponent;
    public InterfaceRect? _scrollRectRect;
    public InterfaceRect? _container;
    public bool _horizontal;
    public int _pageCount;
    public int _currentPage;
    public bool _lerp;
    public Vector2 _lerpTo;
    /// <summary>
    /// Content position that centres each page, indexed like the content's children.
    /// </summary>
    public List<Vector2> _pagePositions = [];
    public bool _dragging;
    public float _timeStamp;
    public Vector2 _startPosition;
    public bool _showPageSelection;
    public int _previousPageSelectionIndex;
    public List<InterfaceGraphic?> _pageSelectionImages = [];

    public const string DirectionWarning = "Confusing setting of horizontal/vertical direction. Default set to horizontal.";
    public const string IconCountWarning = "Different count of pages and selection icons - will not show page selection";

    protected override void OnStart()
    {
        _scrollRectComponent = GetComponent<ScrollView>();
        // Without a scroll view there is no container either, so the page count is 0 and the
        // paging methods return early.
        _scrollRectRect = _scrollRectComponent ?? GetComponent<InterfaceRect>();
        _container = _scrollRectComponent?.content;
        _pageCount = _container?.Transform.Children.Count ?? 0;

        var view = _scrollRectComponent;
        // Just one direction may be on; both, neither or no view at all gives the warning and
        // horizontal paging.
        if (view is { horizontal: true, vertical: false }) _horizontal = true;
        else if (view is { horizontal: false, vertical: true }) _horizontal = false;
        else
        {
            Log.Warning(DirectionWarning);
            _horizontal = true;
        }
        _lerp = false;

        if (view is not null)
        {
            view.onBeginDrag += OnBeginDrag;
            view.onDrag += OnDrag;
            view.onEndDrag += OnEndDrag;
        }

        // The order matters: SetPage reads the positions, and SetPageSelection needs the flag, the
        // image list and the reset index from InitPageSelection.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(_currentPage);

        if (nextButton?.GetComponent<UiButton>() is { } next) next.onClick += () => LerpToPage(_currentPage + 1);
        if (prevButton?.GetComponent<UiButton>() is { } prev) prev.onClick += () => LerpToPage(_currentPage - 1);
    }

    protected override void OnDestroyed()
    {
        if (_scrollRectComponent is not { } view) return;
        view.onBeginDrag -= OnBeginDrag;
        view.onDrag -= OnDrag;
        view.onEndDrag -= OnEndDrag;
    }

    protected override void OnFrame()
    {
        if (!_lerp || _container is null) return;
        // At rate 10 a frame of 0.02 seconds covers a fifth of what is left. A frame of 0.2
        // seconds would give 2 and overshoot, because Vector2.Lerp does not limit its factor,
        // hence the cap at 1.
        var t = MathF.Min(decelerationRate * Time.DeltaTime, 1f);
        _container.anchoredPosition = Vector2.Lerp(_container.anchoredPosition, _lerpTo, t);
        // Squared distance, so the snap comes within half a unit; each step covers only a share of
        // the rest, and the glide would otherwise creep on.
        if (Vector2.DistanceSquared(_container.anchoredPosition, _lerpTo) < 0.25f)
        {
            _container.anchoredPosition = _lerpTo;
            _lerp = false;
            if (_scrollRectComponent is not null) _scrollRectComponent.velocity = Vector2.Zero;
        }
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    private void SetPagePositions()
    {
        if (_container is null || _scrollRectRect is null) return;
        var n = _pageCount;
        _pagePositions.Clear();
        if (_horizontal)
        {
            var w = (int)_scrollRectRect.size.X;
            _container.size = new Vector2(n * w, 0f);
            _container.anchoredPosition = new Vector2(n * w / 2, 0f);
            _fastSwipeThresholdMaxLimit = w;
            for (var i = 0; i < n; i++)
            {
                // Three pages 800 wide are placed at -800, 0 and 800. The content has to move the
                // opposite way to centre a page, so the recorded positions are 800, 0 and -800.
                var placed = new Vector2(w / 2 - n * w / 2 + i * w, 0f);
                Page(i)!.anchoredPosition = placed;
                _pagePositions.Add(-placed);
            }
        }
        else
        {
            var h = (int)_scrollRectRect.size.Y;
            _container.size = new Vector2(0f, n * h);
            _container.anchoredPosition = new Vector2(0f, n * h / 2);
            _fastSwipeThresholdMaxLimit = h;
            for (var i = 0; i < n; i++)
            {
                // Page 0 is at the top: three pages 600 high are placed at 600, 0 and -600, so the
                // content moves up as the index grows.
                var placed = new Vector2(0f, n * h / 2 - h / 2 - i * h);
                Page(i)!.anchoredPosition = placed;
                _pagePositions.Add(-placed);
            }
        }
    }

    /// <summary>Page <paramref name="i"/>'s rectangle (a page without one is given a plain rectangle).</summary>
    private InterfaceRect? Page(int i)
    {
        var page = _container!.Transform.Children[i].SceneObject;
        return page.GetComponent<InterfaceRect>() ?? page.AddComponent<InterfaceRect>();
    }

    /// <summary>Shows a page at once, without a glide.</summary>
    public void SetPage(int aPageIndex)
    {
        if (_pageCount == 0 || _container is null) return;
        var index = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container.anchoredPosition = _pagePositions[index];
        _currentPage = index;
    }

    /// <summary>Starts the glide to a page.</summary>
    public void LerpToPage(int aPageIndex)
    {
        if (_pageCount == 0) return;
        var index = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        // Changes as the glide starts, not when it arrives. PageKeys relies on this when it
        // compares the page right after a step, and two quick steps from page 0 lead to page 2.
        _currentPage = index;
        _lerp = true;
        _lerpTo = _pagePositions[index];
    }

    public void NextScreen() => LerpToPage(_currentPage + 1);

    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    /// <summary>The page whose position is nearest the content's; ties go to the lower page.</summary>
    public int GetNearestPage()
    {
        // Without a container or any positions the current page is the answer. With positions 800,
        // 0 and -800, a content at 300 is 500 from page 0 and 300 from page 1, so page 1 wins.
        if (_container is null) return _currentPage;
        var position = _container.anchoredPosition;
        var nearest = float.MaxValue;
        var page = _currentPage;
        for (var i = 0; i < _pagePositions.Count; i++)
        {
            var d = Vector2.DistanceSquared(position, _pagePositions[i]);
            if (d < nearest)
            {
                nearest = d;
                page = i;
            }
        }
        return page;
    }

    private void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!_showPageSelection) return;
        if (pageSelectionIcons is null || pageSelectionIcons.Children.Count != _pageCount)
        {
            Log.Warning(IconCountWarning);
            _showPageSelection = false;
            return;
        }
        // No icon is marked yet, so the first SetPageSelection call cannot be skipped as a repeat
        // and has no earlier icon to restore.
        _previousPageSelectionIndex = -1;
        _pageSelectionImages.Clear();
        for (var i = 0; i < pageSelectionIcons.Children.Count; i++)
        {
            var image = pageSelectionIcons.Children[i].SceneObject.GetComponent<InterfaceGraphic>();
            if (image is null)
                Log.Warning("Page selection icon at position " + i.ToString(CultureInfo.InvariantCulture) + " is missing Image component");
            // A missing image is added as null to keep the list in step with the page numbers.
            _pageSelectionImages.Add(image);
        }
    }

    private void SetPageSelection(int index)
    {
        // Called on every frame of a glide and during drags, so textures are touched only when the
        // index changes.
        if (!_showPageSelection || index == _previousPageSelectionIndex) return;
        if (_previousPageSelectionIndex >= 0 && _previousPageSelectionIndex < _pageSelectionImages.Count
            && _pageSelectionImages[_previousPageSelectionIndex] is { } previous)
        {
            previous.texture = unselectedPage;
            previous.SetNativeSize();
        }
        if (index >= 0 && index < _pageSelectionImages.Count && _pageSelectionImages[index] is { } current)
        {
            current.texture = selectedPage;
            current.SetNativeSize();
        }
        _previousPageSelectionIndex = index;
    }
}
