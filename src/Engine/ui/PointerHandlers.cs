namespace Brackwater.Engine.UI;

// A component receives the pointer events of the interfaces it implements. Events go to the
// first object from the hit element up to the canvas that has a handler of that kind, and then
// to every enabled handler on that object.

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>Press and release both landed on this element (and no drag of another element happened in between).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

/// <summary>The pointer went down over a drag target, before the drag threshold was crossed (scroll views stop gliding here).</summary>
public interface IInitializeDragHandler
{
    void OnInitializeDrag(PointerEventData data);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}
