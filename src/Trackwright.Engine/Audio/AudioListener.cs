namespace Trackwright.Engine;

/// <summary>
/// The ears of the world, on the active camera: positional sounds are attenuated by their distance from it
/// and panned by where they stand relative to its right.
/// </summary>
public sealed class AudioListener : Component
{
    AudioSystem? _system;

    protected internal override void OnEnable()
    {
        _system = AudioSystem.For(World);
        _system.Add(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
    }
}
