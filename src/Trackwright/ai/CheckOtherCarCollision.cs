using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Lets another car's driver shift this car's aim point sideways to make room.</summary>
public sealed class CheckOtherCarCollision : Component
{
    public CarAI? car;

    /// <summary>This car's aim point; found from the car's player number when the template leaves it empty.</summary>
    public SceneObject? CarTarget;

    protected override void OnFirstEnabled()
    {
        // A template serves every grid slot, so only the race knows which aim point is this car's.
        if (CarTarget is null && GetComponent<CarController>() is { } controller)
            CarTarget = World.Find("P" + controller.playerNumber + "_Target_Part2");
    }

    public void ChangeCarTargetPosition(float NewPosX)
    {
        if (CarTarget is not null) CarTarget.Transform.LocalPosition = new Vector3(NewPosX, 0f, 0f);
    }
}
