namespace Trackwright.Engine;

/// <summary>
/// A component that is told when a press that began on its object ends, wherever the pointer is by then,
/// so a held touch button is always released.
/// </summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
