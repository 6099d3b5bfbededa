using Trackwright.Engine;

namespace Trackwright;

/// <summary>One on-screen button; the scene sets which actions it carries. The mouse stands in for touch.</summary>
public sealed class MobileButtons : Component
{
    public InitMobileInputs? grpInputs;
    public CarController? carController;
    public bool btn_Left;
    public bool btn_Right;
    public bool btn_Accelerate;
    public bool btn_Break;
    public bool btn_Respawn;

    protected override void OnFirstEnabled()
    {
        var relay = GetComponent<PointerEventRelay>() ?? SceneObject.AddComponent<PointerEventRelay>();
        relay.onPointerDown.Add(_ => OnPointerDown());
        relay.onPointerUp.Add(_ => OnPointerUp());
    }

    public void OnPointerDown()
    {
        if (!ResolveCar(out var car)) return;
        if (btn_Left) car.Btn_LeftActivate();
        if (btn_Right) car.Btn_RightActivate();
        if (btn_Accelerate) car.Btn_AccelerationActivate();
        if (btn_Break) car.Btn_BreakActivate();
        if (btn_Respawn) car.Btn_Respawn();
    }

    public void OnPointerUp()
    {
        if (!ResolveCar(out var car)) return;
        if (btn_Left) car.Btn_LeftDeactivate();
        if (btn_Right) car.Btn_RightDeactivate();
        if (btn_Accelerate) car.Btn_AccelerationDeactivate();
        if (btn_Break) car.Btn_BreakDeactivate();
    }

    bool ResolveCar(out CarController car)
    {
        carController ??= grpInputs?.carController;
        car = carController!;
        if (carController is not null) return true;
        World.Log.Write("Trackwright : touch button '" + SceneObject.Name + "' has no car to drive");
        return false;
    }
}
