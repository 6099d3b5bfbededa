using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

// Difficulty values and random offsets: the table is read once, the offsets redrawn at start and on landings.
public sealed partial class CarAI
{
    const int HighestDraw = 100;

    /// <summary>Takes this car's values from the race's difficulty table, then draws its first offsets.</summary>
    public void initRandomValue()
    {
        difficultyManager = World.Find("Game_Manager")?.GetComponent<DifficultyManager>();
        if (difficultyManager is null) return;

        int player = carController?.playerNumber ?? 0;
        if (player != 1)
        {
            int level = StoredValues.Int(World, "DifficultyChoise", 0, 0, 2);
            if (difficultyManager.TryGetLevel(level, out var d)) CopyTable(d, player - 2);
            else World.Log.Write("Trackwright : the difficulty table has no level " + level);
        }
        F_RandomCarValues();
    }

    void CopyTable(_difficulties d, int i)
    {
        if (!d.HasEntry(i))
        {
            World.Log.Write("Trackwright : the difficulty table has no entry for player number " + (i + 2));
            return;
        }
        if (carController is not null) carController.offsetSpeedDifficultyManager = d.addGlobalSpeedOffset[i];
        successRate_BestTargetPos = d.waypointSuccesRate[i];
        TargetPosMin = d.waypointMinTarget[i];
        TargetPosMax = d.waypointMaxTarget[i];
        successRate_BestOffsetSpeed = d.speedSuccesRate[i];
        offsetSpeedMin = d.speedOffset[i];
        successRate_BestOffsetRandomEulerAngle = d.rotationSuccesRate[i];
        offsetRandomEulerAngleMin = d.rotationOffset[i];
    }

    /// <summary>One set of draws: aim offset, speed offset, yaw offset, each "best" (zero) when its roll succeeds.</summary>
    public void F_RandomCarValues()
    {
        if (!allowRandomValues) return;
        var random = World.Random;

        float aim = Best(random, successRate_BestTargetPos) ? 0f : random.Range(TargetPosMin, TargetPosMax);
        if (Target is not null) Target.Transform.LocalPosition = new Vector3(aim, 0f, 0f);

        float speed = Best(random, successRate_BestOffsetSpeed) ? 0f : random.Range(offsetSpeedMin, offsetSpeedMax);
        if (carController is not null) carController.randomSpeedOffset = speed;

        offsetRandomEulerAngle = Best(random, successRate_BestOffsetRandomEulerAngle)
            ? 0f
            : random.Range(offsetRandomEulerAngleMin, offsetRandomEulerAngleMax);
    }

    /// <summary>A roll of 0 to 100 inclusive: the best outcome when it does not exceed the success rate.</summary>
    static bool Best(GameRandom random, int successRate) => random.Range(0, HighestDraw + 1) <= successRate;
}
