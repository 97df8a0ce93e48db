/*
 * Moves a scroll view's content so that one view-sized page fills the view, and keeps the arrows
 * and page icons in step. Start measures the view, lays out the pages, jumps to the first one and
 * wires the buttons. After that the buttons, SetCurrentPage, BtnSetPosition and the end of a drag
 * go through LerpToPage, which only sets a target; Update then moves the container towards it
 * frame by frame. _lerp marks a running glide, and the start of a drag clears it so the two don't
 * fight over the container. SetPagePositions must fill _pagePositions before a page can be set.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Ui;

/// <summary>
/// A paged scroll view: sits beside the <see cref="ScrollRect"/>; every direct child of its content is one page.
/// After a drag it glides to the nearest page, or to the neighbour after a short quick swipe.
/// </summary>
public abstract class SnapRectBase : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float fastSwipeThresholdTime = 0.3f;
    /// <summary>
    /// In the container's local units. A quick swipe must be longer than this and shorter than one
    /// page; otherwise the nearest page wins.
    /// </summary>
    public int fastSwipeThresholdDistance = 100;
    /// <summary>
    /// Share of the remaining way covered per second, capped at all of it in one frame: at 10, a
    /// frame of 0.02 s covers a fifth, and one of 0.1 s or more lands at once.
    /// </summary>
    public float decelerationRate = 10f;
    public SceneObject? prevButton;
    public SceneObject? nextButton;
    public Sprite? unselectedPage;
    public Sprite? selectedPage;
    /// <summary>Its children are the page icons, one per page.</summary>
    public Transform? pageSelectionIcons;

    protected ScrollRect? _scrollRectComponent;
    protected Transform? _scrollRectRect;
    protected Transform? _container;
    protected bool _horizontal;
    protected int _pageCount;
    protected bool _lerp;
    protected Vector2 _lerpTo;
    /// <summary>
    /// Container positions that centre each page, so the negated page positions: three pages 800
    /// wide sit at -800, 0 and 800 and give 800, 0 and -800 here.
    /// </summary>
    protected readonly List<Vector2> _pagePositions = new();
    protected bool _dragging;
    protected float _timeStamp;
    protected Vector2 _startPosition;
    protected bool _showPageSelection;
    /// <summary>
    /// Index of the icon last marked as selected, -1 before the first; SetPageSelection uses it to
    /// unmark the old icon.
    /// </summary>
    protected int _previousPageSelectionIndex;
    protected readonly List<Image?> _pageSelectionImages = new();
    /// <summary>
    /// Page size along the scroll direction, the upper bound for a quick swipe.
    /// </summary>
    protected int _fastSwipeThresholdMaxLimit;

    /// <summary>The page shown or being glided to.</summary>
    public int _currentPage { get; protected set; }

    /// <summary>Glides to the given page.</summary>
    public int SetCurrentPage { set => LerpToPage(value); }

    /// <summary>True while a drag is in progress.</summary>
    public bool GetDragging => _dragging;

    /// <summary>The page shown when the scene starts.</summary>
    protected abstract int FirstPage { get; }

    /// <summary>Called when a glide shows or hides the next button.</summary>
    protected virtual void OnNextButtonChanged(bool nextShown) { }

    protected override void Start()
    {
        _scrollRectComponent = Object.GetBehaviour<ScrollRect>();
        if (_scrollRectComponent?.Content == null)
        {
            Host.Log.Warning($"{Name}: a paged scroller needs a scroll view with content on its object");
            Enabled = false;
            return;
        }
        _scrollRectRect = _scrollRectComponent.Transform;
        _container = _scrollRectComponent.Content;
        _pageCount = _container.ChildCount;
        // Vertical only when the scroll view moves vertically and not horizontally; with both or
        // neither set the pages run sideways.
        _horizontal = !(_scrollRectComponent.Vertical && !_scrollRectComponent.Horizontal);

        _lerp = false;
        // The order matters: SetPage indexes the positions laid out here, and the first icon is
        // marked from the _currentPage that SetPage stores.
        SetPagePositions();
        SetPage(FirstPage);
        InitPageSelection();
        if (_showPageSelection) SetPageSelection(_currentPage);

        nextButton?.GetBehaviour<Button>()?.OnClick.AddListener(NextScreen);
        prevButton?.GetBehaviour<Button>()?.OnClick.AddListener(PreviousScreen);
    }

    protected override void Update()
    {
        if (!_lerp || _container == null) return;
        var position = _container.LocalPosition;
        // Unscaled time keeps the glide's speed independent of the game's time scale.
        var arrived = SnapPageMath.GlideStep(ref position, _lerpTo, decelerationRate, Host.Time.UnscaledDeltaTime);
        _container.LocalPosition = position;
        if (arrived)
        {
            _lerp = false;
            _scrollRectComponent?.StopMovement();
        }
        // Marks the page nearest to the moving container, not the target, so a long glide passes
        // through the icons in between.
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    protected void SetPagePositions()
    {
        if (_container == null || _scrollRectRect == null) return;
        var size = _scrollRectRect.RectSize;
        var layout = SnapPageMath.PagePositions(_pageCount, _horizontal, size.X, size.Y);
        _fastSwipeThresholdMaxLimit = layout.PageExtent;

        // Page positions are about the container's centre.
        _container.AnchorMin = _container.AnchorMax = _container.Pivot = new Vector2(0.5f, 0.5f);
        _container.SizeDelta = layout.ContainerSize;
        // Only a provisional place: Start then jumps to a page with SetPage, while BtnSetPosition
        // glides from here to page 0.
        _container.LocalPosition = layout.ContainerPosition;

        _pagePositions.Clear();
        for (var i = 0; i < _pageCount; i++)
        {
            _container.GetChild(i).LocalPosition = layout.PageLocalPositions[i];
            _pagePositions.Add(layout.PagePositions[i]);
        }
    }

    /// <summary>Jumps to a page without gliding.</summary>
    protected void SetPage(int page)
    {
        page = SnapPageMath.ClampPage(page, _pageCount);
        if (page < 0 || _container == null) return;
        _container.LocalPosition = _pagePositions[page];
        _currentPage = page;
        ShowArrows(page);
    }

    /// <summary>
    /// An index past either end is clamped, so callers may pass _currentPage + 1 on the last page.
    /// Before Start has counted the pages the count is 0, ClampPage gives -1 and nothing happens.
    /// </summary>
    protected void LerpToPage(int page)
    {
        page = SnapPageMath.ClampPage(page, _pageCount);
        if (page < 0) return;
        _lerpTo = _pagePositions[page];
        _lerp = true;
        // The glide takes over from the scroll view's own fling, which would otherwise drag it off target.
        _scrollRectComponent?.StopMovement();
        // Changes at once and not on arrival, so two quick presses of next move on two pages.
        _currentPage = page;
        ShowArrows(page);
    }

    // No way back from the first page, none on from the last.
    void ShowArrows(int page)
    {
        if (prevButton != null && prevButton.ActiveSelf != (page != 0)) prevButton.SetActive(page != 0);

        if (nextButton == null) return;
        // With a single page it is both first and last, and both arrows are hidden.
        var last = page == _pageCount - 1;
        // The hook runs only when the button's state really changes, so a subclass hears nothing
        // if the button already was as it should be.
        if (last && nextButton.ActiveSelf)
        {
            nextButton.SetActive(false);
            OnNextButtonChanged(false);
        }
        else if (!last && !nextButton.ActiveSelf)
        {
            nextButton.SetActive(true);
            OnNextButtonChanged(true);
        }
    }

    public void NextScreen() => LerpToPage(_currentPage + 1);

    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    /// <summary>Recounts the pages, lays them out again and glides to the first.</summary>
    public virtual void BtnSetPosition()
    {
        if (_container == null) return;
        _pageCount = _container.ChildCount;
        SetPagePositions();
        LerpToPage(0);
    }

    protected int GetNearestPage() =>
        _container == null ? _currentPage : SnapPageMath.NearestPage(_pagePositions, _container.LocalPosition, _currentPage);

    void InitPageSelection()
    {
        _showPageSelection = unselectedPage != null && selectedPage != null;
        if (!_showPageSelection) return;
        if (pageSelectionIcons == null || pageSelectionIcons.ChildCount != _pageCount)
        {
            Host.Log.Warning("Different count of pages and selection icons - will not show page selection");
            _showPageSelection = false;
            return;
        }
        _previousPageSelectionIndex = -1;
        _pageSelectionImages.Clear();
        for (var i = 0; i < pageSelectionIcons.ChildCount; i++)
        {
            var image = pageSelectionIcons.GetChild(i).Object.GetBehaviour<Image>();
            if (image == null) Host.Log.Warning("Page selection icon at position " + i + " is missing Image component");
            // A missing image is kept as null so that list indexes still match page numbers; Mark
            // skips it.
            _pageSelectionImages.Add(image);
        }
    }

    protected void SetPageSelection(int page)
    {
        // Called on each frame of a glide or drag, so an unchanged page must cost nothing.
        if (_previousPageSelectionIndex == page) return;
        if (_previousPageSelectionIndex >= 0 && _previousPageSelectionIndex < _pageSelectionImages.Count)
            Mark(_pageSelectionImages[_previousPageSelectionIndex], unselectedPage);
        if (page >= 0 && page < _pageSelectionImages.Count) Mark(_pageSelectionImages[page], selectedPage);
        _previousPageSelectionIndex = page;
    }

    static void Mark(Image? image, Sprite? sprite)
    {
        if (image == null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _lerp = false;
        // Stays false until the first OnDrag, which records the start time and position that
        // OnEndDrag measures from.
        _dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = (float)Host.Time.UnscaledTime;
            _startPosition = _container.LocalPosition;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        var elapsed = (float)Host.Time.UnscaledTime - _timeStamp;
        // With pages 800 wide and page 1 current, moving the container from 0 to -150 in 0.2 s
        // goes to page 2; the same move in 0.5 s returns to page 1, the nearest. A step past
        // either end is clamped by LerpToPage.
        LerpToPage(SnapPageMath.DragEndTarget(_horizontal, _startPosition, _container.LocalPosition, elapsed,
            fastSwipeThresholdTime, fastSwipeThresholdDistance, _fastSwipeThresholdMaxLimit, _currentPage, GetNearestPage()));
        _dragging = false;
    }
}
