using Trackwright.Engine;

namespace Trackwright;

/// <summary>Gives a control a short swell (a <see cref="SimpleScale"/> run) each time the focus lands on it.</summary>
public sealed class FocusPulse : Component
{
    /// <summary>Up by a tenth and back in the half second a <see cref="SimpleScale"/> of speed 2 takes.</summary>
    public static readonly ResponseCurve Swell = ResponseCurve.Smooth((0f, 1f), (0.4f, 1.1f), (1f, 1f));

    public Selectable? target;
    public SimpleScale? scale;
    bool _wasFocused;

    /// <summary>Adds the swell to a control: a <see cref="SimpleScale"/> on its rectangle and this watcher.</summary>
    public static FocusPulse AddTo(Selectable control)
    {
        var obj = control.SceneObject;
        var scale = obj.AddComponent(new SimpleScale
        {
            curveX = Swell,
            curveY = Swell,
            tmpTime = 1f,
            rectTransform = obj.GetComponent<RectTransform>(),
        });
        return obj.AddComponent(new FocusPulse { target = control, scale = scale });
    }

    /// <summary>Adds the swell to every control under <paramref name="root"/> that has none yet, hidden pages included.</summary>
    public static void AddToAll(SceneObject root)
    {
        var controls = new List<Selectable>();
        root.GetComponentsInChildren(controls, includeInactive: true);
        foreach (var control in controls)
            if (control.GetComponent<FocusPulse>() is null) AddTo(control);
    }

    protected override void OnFrame()
    {
        bool focused = target is not null && target.IsFocused;
        if (focused && !_wasFocused && scale is not null)
        {
            scale.tmpTime = 0f;
            scale.startAnimation = true;
        }
        _wasFocused = focused;
    }
}
