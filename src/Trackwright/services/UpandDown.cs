using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Bobs its object up and down over where it started while turning it slowly (pickups, markers).</summary>
public sealed class UpandDown : Component
{
    public float degreesPerSecond = 15f;
    public float amplitude = 0.5f;
    public float frequency = 1f;
    public Vector3 posOffset;
    public Vector3 tempPos;

    protected override void OnFirstEnabled() => posOffset = Transform.Position;

    protected override void OnFrame()
    {
        Transform.Rotate(new Vector3(0f, World.Clock.FrameTime * degreesPerSecond, 0f), inWorld: true);
        tempPos = posOffset;
        tempPos.Y += MathF.Sin(World.Clock.LastStepTime * MathF.PI * frequency) * amplitude;
        Transform.Position = tempPos;
    }
}
