using Trackwright.Engine;

namespace Trackwright;

// The placement keeps the name the scenes know it by.
#pragma warning disable CS8981

/// <summary>The game-play placement: a scene carrying it asks for ad sequence 1 when it starts.</summary>
public sealed class gamplayadds : Component
{
    protected override void OnFirstEnabled() => TesselSdk.Instance?.ShowSequence(1);

    /// <summary>Kept for buttons that were bound to it; pausing asks for no advertisement.</summary>
    public void PauseAds() { }
}
#pragma warning restore CS8981
