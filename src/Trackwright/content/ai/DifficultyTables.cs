using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The CPU difficulty tables of the race scenes: three levels (Easy, Medium, Expert), each with one entry per
/// CPU player number 2, 3 and 4. Speed offsets add to a car's speed limit (3 units/s on most cars).
/// </summary>
public static class DifficultyTables
{
    /// <summary>Easy, Medium and Expert, in the order the stored "DifficultyChoise" indexes them.</summary>
    public static List<_difficulties> Default() => new()
    {
        // Easy: well below a human's top speed, wandering across the road, unsure in the bends.
        Level(speed: [-0.9f, -0.95f, -1.0f], aimRate: 40, aim: 0.3f, speedRate: 50, randomSpeed: -0.25f, yawRate: 50, yaw: -15f),
        // Medium: close to a human's pace on the straights, a loose line.
        Level(speed: [-0.45f, -0.5f, -0.55f], aimRate: 60, aim: 0.2f, speedRate: 65, randomSpeed: -0.15f, yawRate: 70, yaw: -10f),
        // Expert: flat out on the racing line, rarely a slip.
        Level(speed: [0f, -0.04f, -0.08f], aimRate: 85, aim: 0.1f, speedRate: 85, randomSpeed: -0.08f, yawRate: 90, yaw: -5f),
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
