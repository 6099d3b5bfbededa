namespace Trackwright.Engine;

/// <summary>
/// Fades and locks a whole subtree: nested groups multiply their alpha, and a subtree is interactable or
/// blocks the pointer only when every group above it says so. A group that does not block lets the pointer
/// through to whatever lies below it; a non-interactable group still stops the pointer but lets nothing
/// inside it react. A subtree faded to alpha 0 is hidden from the pointer and from automatic focus moves as
/// well, whatever its flags say.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
