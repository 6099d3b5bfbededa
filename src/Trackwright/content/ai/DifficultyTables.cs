using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The CPU difficulty tables of the race scenes: three levels (Easy, Medium, Expert), each with one entry per
/// CPU player number 2, 3 and 4. Speed offsets add to a car's speed limit (3 units/s on most cars).
/// </summary>
public static class DifficultyTables
{
    /// <summary>Easy, Medium and Expert, in the order the stored "DifficultyChoise" indexes them.</summary>
    /// <remarks>
    /// Entry 0 (player number 2) starts on the front row beside player 1 and so runs in clear air; it gets a
    /// touch less speed than the two cars behind, which lose time in the first bends. The spread between
    /// levels comes mostly from the fixed speed offset: the random draws stay small, so that cars of one level
    /// finish close together whatever they drive.
    /// </remarks>
    public static List<_difficulties> Default() => new()
    {
        // Easy: about a third slower than a steady human, wandering across the road, hesitant in the bends.
        Level(speed: [-0.67f, -0.65f, -0.65f], aimRate: 40, aim: 0.3f, speedRate: 60, randomSpeed: -0.15f, yawRate: 50, yaw: -15f),
        // Medium: a loose line, a little slower everywhere.
        Level(speed: [-0.32f, -0.3f, -0.3f], aimRate: 60, aim: 0.2f, speedRate: 70, randomSpeed: -0.1f, yawRate: 70, yaw: -10f),
        // Expert: the racing line, a little over the car's own top speed, rarely a slip.
        Level(speed: [0.08f, 0.1f, 0.1f], aimRate: 85, aim: 0.1f, speedRate: 85, randomSpeed: -0.06f, yawRate: 90, yaw: -5f),
    };

    /// <summary>Puts the default table on the race manager's object.</summary>
    public static DifficultyManager AddTo(SceneObject gameManager)
    {
        var manager = gameManager.AddComponent<DifficultyManager>();
        manager.difficulties = Default();
        return manager;
    }

    static _difficulties Level(float[] speed, int aimRate, float aim, int speedRate, float randomSpeed, int yawRate, float yaw)
    {
        var d = new _difficulties();
        for (int i = 0; i < speed.Length; i++)
        {
            d.addGlobalSpeedOffset.Add(speed[i]);
            d.waypointSuccesRate.Add(aimRate);
            d.waypointMinTarget.Add(-aim);
            d.waypointMaxTarget.Add(aim);
            d.speedSuccesRate.Add(speedRate);
            d.speedOffset.Add(randomSpeed);
            d.rotationSuccesRate.Add(yawRate);
            d.rotationOffset.Add(yaw);
        }
        return d;
    }
}
