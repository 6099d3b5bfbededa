using Trackwright.Engine;

namespace Trackwright;

/// <summary>Sits on "Canvas_MobileButtons" and knows player 1's car, which the touch buttons drive.</summary>
public sealed class InitMobileInputs : Component
{
    public CarController? carController;

    public void F_InitMobileButtons(SceneObject car) => carController = car.GetComponent<CarController>();
}
