using Trackwright.Engine;

namespace Trackwright;

/// <summary>Keeps a control hidden until the cross-promotion has something to show, so it never offers an empty promotion.</summary>
public sealed class ShowWhenPromoReady : Component
{
    public CrossPromo? promo;
    public SceneObject? control;

    protected override void OnFrame()
    {
        if (control is null) return;
        bool ready = promo is { network: true, www: { progress: >= 1f } } && !promo.IsShown;
        if (control.ActiveSelf != ready) control.SetActive(ready);
    }
}
