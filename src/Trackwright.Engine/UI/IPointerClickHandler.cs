namespace Trackwright.Engine;

/// <summary>A component that is told when a press both began and ended over its object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
