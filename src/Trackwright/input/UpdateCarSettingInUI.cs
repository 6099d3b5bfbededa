using Trackwright.Engine;

namespace Trackwright;

/// <summary>Leaving the controls page: every car in the scene reads its bindings again, so a change shows at once.</summary>
public sealed class UpdateCarSettingInUI : Component
{
    readonly List<SceneObject> _cars = new();

    public void updateAllCarInputsWhenExitInputMenu()
    {
        _cars.Clear();
        World.FindAllWithTag("Car", _cars);
        for (int i = 0; i < _cars.Count; i++) _cars[i].GetComponent<CarController>()?.UpdateCarInputs();
        _cars.Clear();
    }
}
