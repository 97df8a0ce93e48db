namespace QVPlay.Engine.Ui;

// Any behaviour can take UI events by implementing these. An event goes to every enabled behaviour implementing
// the interface on the hit object, or, when it has none, on its nearest ancestor that has one.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Mouse wheel over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>The object became the event system's selected object (an input field takes focus here).</summary>
public interface ISelectHandler { void OnSelect(); }

/// <summary>The object stopped being the selected object.</summary>
public interface IDeselectHandler { void OnDeselect(); }
