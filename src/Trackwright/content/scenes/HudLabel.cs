using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Ties a display's drop shadow and backing plate to its label: the shadow always shows the label's text, and
/// both are shown exactly while the label is. The race code only ever touches the label, as if the shadow and
/// plate were part of it; the canvas's <see cref="RaceHudLayout"/> keeps every link in step each frame, so the
/// link holds even for a label switched before its page was ever shown.
/// </summary>
public sealed class HudLabel : Component
{
    public Text? label;
    public Text? shadow;

    /// <summary>Drawn before the label (plates); shown exactly while the label is.</summary>
    public List<SceneObject> followers = new();

    public void Sync()
    {
        if (label is null) return;
        bool visible = label.SceneObject.ActiveSelf;
        if (shadow is not null)
        {
            Match(shadow.SceneObject, visible);
            if (!ReferenceEquals(shadow.text, label.text)) shadow.text = label.text;
        }
        for (int i = 0; i < followers.Count; i++) Match(followers[i], visible);
    }

    static void Match(SceneObject obj, bool visible)
    {
        if (obj.ActiveSelf != visible && !obj.IsDestroyed) obj.SetActive(visible);
    }
}
