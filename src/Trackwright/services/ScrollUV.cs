using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Slides the texture of its object's material (a banner, a sky band); the texture repeats, so the offset may grow.</summary>
public sealed class ScrollUV : Component
{
    public float scrollSpeed_X = 0.5f;
    public float scrollSpeed_Y = 0.5f;

    MeshRenderer? _renderer;

    protected override void OnFirstEnabled() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        if (_renderer?.Material is not { } material) return;
        float t = World.Clock.SinceStart;
        material.TextureOffset = new Vector2(t * scrollSpeed_X, t * scrollSpeed_Y);
    }
}
