using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Turns its object slowly about the vertical, like a showroom turntable.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 24f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, degreesPerSecond * World.Clock.FrameTime, 0f));
}
