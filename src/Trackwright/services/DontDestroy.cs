using Trackwright.Engine;

namespace Trackwright;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnFirstEnabled() => SceneObject.Persistent = true;
}
