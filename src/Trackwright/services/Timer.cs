using System.Globalization;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Counts whole seconds down on a label once enabled (for example before an ad may be closed).</summary>
public sealed class Timer : Component
{
    public int timer;
    public Text? timeText;

    protected override void OnFirstEnabled() => StartSequence("F_Timer", F_Timer());

    IEnumerator<Wait> F_Timer()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (timer != -1) timer--;
            if (timeText is not null) timeText.text = timer.ToString(CultureInfo.InvariantCulture);
            if (timer < 1) yield break;
        }
    }
}
