using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Turns its object steadily about the world's axes (a turntable, a spinning marker).</summary>
public sealed class SimpleRotation : Component
{
    public int speed = 10;
    public Vector3 dir = new(0f, 1f, 0f);

    protected override void OnFrame() => Transform.Rotate(dir * World.Clock.FrameTime * speed, inWorld: true);
}
