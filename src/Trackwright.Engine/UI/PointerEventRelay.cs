namespace Trackwright.Engine;

/// <summary>Hands its object's pointer down and up events to listeners registered by other components.</summary>
public sealed class PointerEventRelay : Component, IPointerDownHandler, IPointerUpHandler
{
    public readonly List<Action<PointerEventData>> onPointerDown = new();
    public readonly List<Action<PointerEventData>> onPointerUp = new();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => UISystem.Invoke(this, onPointerDown, eventData, "onPointerDown");

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => UISystem.Invoke(this, onPointerUp, eventData, "onPointerUp");
}
