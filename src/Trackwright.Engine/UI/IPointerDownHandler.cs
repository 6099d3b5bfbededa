namespace Trackwright.Engine;

/// <summary>
/// A component that is told when the pointer goes down on its object. The press goes to the topmost object
/// under the pointer that catches it, or the nearest parent of it with a handler.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
