using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Pauses and resumes the whole race with one toggle. The engine's clock keeps running: each part of the
/// race holds itself still through its own pause flag, and this flips them all together.
/// </summary>
public sealed class PauseManager : Component
{
    readonly List<SceneObject> _found = new();

    /// <summary>Whether the last toggle paused the race.</summary>
    public bool IsPaused { get; private set; }

    public void PauseGame()
    {
        World.Log.Write("Add pause");
        IsPaused = !IsPaused;

        World.Find("Game_Manager")?.GetComponent<Countdown>()?.Pause();

        Each("Car", static obj =>
        {
            obj.GetComponent<CarController>()?.Pause();
            obj.GetComponent<CarAI>()?.Pause();
        });
        Each("CarCamera", static obj => obj.GetComponent<Cam_Follow>()?.Pause());
        Each("ParticleSystem", static obj =>
        {
            if (obj.GetComponent<ParticleSystem>() is not { } particles) return;
            if (particles.isPlaying) particles.Pause();
            else particles.Play();
        });

        if (World.Find("StartLine_lapCounter")?.GetComponent<LapCounter>() is { } laps) laps.b_Pause = !laps.b_Pause;
    }

    void Each(string tag, Action<SceneObject> act)
    {
        _found.Clear();
        World.FindAllWithTag(tag, _found);
        for (int i = 0; i < _found.Count; i++) act(_found[i]);
        _found.Clear();
    }
}
