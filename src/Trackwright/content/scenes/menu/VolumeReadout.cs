/*
 * Polls the slider every frame but rewrites the label only when the rounded percentage changes.
 */
using System.Globalization;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Shows the volume slider's value as a percentage beside it.</summary>
internal sealed class VolumeReadout : Component
{
    public Slider? slider;
    public Text? label;
    /// <summary>
    /// Starts at -1 so that a first reading of 0 still counts as a change.
    /// </summary>
    int _shown = -1;

    protected override void OnFrame()
    {
        if (slider is null || label is null) return;
        int percent = (int)MathF.Round(slider.value * 100f);
        if (percent == _shown) return;
        _shown = percent;
        label.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
