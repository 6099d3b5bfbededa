using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// One card of the car page: while it is shown its preview camera draws into the card's view, whatever the
/// window's size, and the card names the car standing on the slot's pivot.
/// </summary>
public sealed class CarPreviewSlot : Component
{
    public Camera? previewCamera;
    public RectTransform? view;
    public Text? carName;
    public SceneObject? pivot;
    public SceneObject? stand;

    string _shown = "";

    protected override void OnEnable() => previewCamera?.SceneObject.SetActive(true);

    protected override void OnDisable()
    {
        if (previewCamera is not null && !previewCamera.SceneObject.IsDestroyed) previewCamera.SceneObject.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (previewCamera is not null && view is not null)
        {
            var screen = UISystem.Of(World).ScreenSize;
            var r = view.ScreenRect;
            if (screen.X > 0 && screen.Y > 0)
                previewCamera.rect = new ViewportRect(r.X / screen.X, 1f - (r.Y + r.Height) / screen.Y, r.Width / screen.X, r.Height / screen.Y);
        }
        string name = pivot?.GetComponentInChildren<CarController>(includeInactive: true)?.SceneObject.Name ?? "";
        if (name == _shown) return;
        _shown = name;
        if (carName is not null) carName.text = name.ToUpperInvariant();
        // The stand's top meets the wheels of the car now on it.
        if (stand is not null && FindDesign(name) is { } design)
            stand.Transform.LocalPosition = new Vector3(0f, -CarBuilder.RestRayDistance(design) - CarPage.StandHeight * 0.5f, 0f);
    }

    static CarDesign? FindDesign(string name)
    {
        foreach (var d in CarCatalog.Designs)
            if (d.Name == name) return d;
        return null;
    }
}
