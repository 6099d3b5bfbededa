using Trackwright.Engine;

namespace Trackwright;

/// <summary>Brings the touch canvas back after a pause, but only in a race that started with it.</summary>
public sealed class MobileInitAfterPause : Component
{
    public SceneObject? MobileInputCanvas;
    public bool b_MobileInputActivated;

    protected override void OnFirstEnabled()
    {
        b_MobileInputActivated = MobileInputCanvas is not null && MobileInputCanvas.ActiveInHierarchy;
    }

    public void ActivateMobileInput()
    {
        if (MobileInputCanvas is not null && b_MobileInputActivated) MobileInputCanvas.SetActive(true);
    }
}
