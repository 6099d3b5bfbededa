using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Keeps a display's drop shadow and backing plate in step with its label: the shadow always shows the
/// label's text, and both appear and vanish with the label. The race code then only ever touches the label,
/// as if the shadow and plate were part of it.
/// </summary>
public sealed class HudLabel : Component
{
    public Text? label;
    public Text? shadow;

    /// <summary>Drawn before the label (plates, captions); shown exactly while the label is.</summary>
    public List<SceneObject> followers = new();

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    protected override void OnLateFrame()
    {
        if (label is null || shadow is null) return;
        if (!ReferenceEquals(shadow.text, label.text)) shadow.text = label.text;
    }

    void Show(bool visible)
    {
        if (shadow is not null && !shadow.SceneObject.IsDestroyed) shadow.SceneObject.SetActive(visible);
        for (int i = 0; i < followers.Count; i++)
            if (!followers[i].IsDestroyed) followers[i].SetActive(visible);
        if (visible) OnLateFrame();
    }
}
