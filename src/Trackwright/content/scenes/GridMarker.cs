using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// A gold arrow bobbing over a human player's grid slot during the countdown, so each player finds their own car
/// at a glance (on a split screen most of all). It goes away when the race timer starts.
/// </summary>
public sealed class GridMarker : Component
{
    public const float Height = 0.32f;

    /// <summary>The player this arrow stands for (1 or 2); player 2's shows only in a two-player race.</summary>
    public int playerNumber = 1;
    public LapCounter? lapCounter;

    protected override void OnFirstEnabled()
    {
        bool raced = playerNumber == 1 || StoredValues.Int(World, "HowManyPlayers", 0, 1, 2) == 2;
        if (!raced) SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (lapCounter is { startTimer: true }) SceneObject.SetActive(false);
    }

    /// <summary>The arrows over the first two grid slots.</summary>
    public static void Build(World world, IReadOnlyList<GridSlot> slots, LapCounter lapCounter)
    {
        var gold = Material.UnlitColor(new Vector4(1f, 0.82f, 0.2f, 1f));
        for (int p = 1; p <= 2 && p <= slots.Count; p++)
        {
            var obj = new SceneObject(world, "GridMarker_P" + p);
            obj.Transform.Position = slots[p - 1].Pose.Position + new Vector3(0f, Height, 0f);
            // Point down at the car.
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            obj.AddComponent(new MeshRenderer(Meshes.Cone(0.06f, 0.14f, 4), gold));
            var bob = obj.AddComponent<UpandDown>();
            bob.amplitude = 0.04f;
            bob.degreesPerSecond = 90f;
            var marker = obj.AddComponent<GridMarker>();
            marker.playerNumber = p;
            marker.lapCounter = lapCounter;
        }
    }
}
