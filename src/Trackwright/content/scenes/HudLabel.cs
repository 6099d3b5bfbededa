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

    /// <summary>A copy in the label's own colour, a hair to one side: the system font has no bold face, this thickens it.</summary>
    public Text? stroke;

    /// <summary>A label this one repeats (player 2's half of a shared display); its text is copied over each frame.</summary>
    public Text? source;

    /// <summary>Drawn before the label (plates); shown exactly while the label is.</summary>
    public List<SceneObject> followers = new();

    public void Sync()
    {
        if (label is null) return;
        // Copied as characters: reading a label's text as a string would make one every frame.
        if (source is not null) label.SetText(source.Chars);
        bool visible = label.SceneObject.ActiveSelf;
        Mirror(shadow, visible);
        Mirror(stroke, visible);
        for (int i = 0; i < followers.Count; i++) Match(followers[i], visible);
    }

    void Mirror(Text? copy, bool visible)
    {
        if (copy is null) return;
        Match(copy.SceneObject, visible);
        copy.SetText(label!.Chars);
        if (copy == stroke) copy.color = label.color;
    }

    static void Match(SceneObject obj, bool visible)
    {
        if (obj.ActiveSelf != visible && !obj.IsDestroyed) obj.SetActive(visible);
    }
}
