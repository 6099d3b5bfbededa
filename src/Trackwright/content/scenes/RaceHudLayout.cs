using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Keeps the race's screens in step with the race: lays every display out for the screen the race ended up
/// with (one full screen, or two halves once the split-screen divider is shown, each half with its own timer,
/// countdown and lap display), and keeps every label's shadow and plate with its label. It watches the divider
/// because the race manager decides the split only as the race is set up.
/// </summary>
public sealed class RaceHudLayout : Component
{
    public SceneObject? splitScreenMarker;
    public List<HudPlacement> placements = new();
    public List<HudLabel> labels = new();

    int _applied = -1;

    public bool IsSplit => splitScreenMarker is { ActiveSelf: true };

    protected override void OnFirstEnabled() => OnLateFrame();

    protected override void OnLateFrame()
    {
        int split = IsSplit ? 1 : 0;
        if (split != _applied)
        {
            _applied = split;
            for (int i = 0; i < placements.Count; i++) placements[i].Apply(split == 1);
        }
        for (int i = 0; i < labels.Count; i++) labels[i].Sync();
    }
}
