using Trackwright.Engine;

namespace Trackwright;

/// <summary>A check button for ad sequence 2, the one shown after a race.</summary>
public sealed class ShowFb : Component
{
    public void Show() => TesselSdk.Instance?.ShowSequence(2);

    public void Demo() => World.LoadScene("Demo");
}
