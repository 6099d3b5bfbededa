using Trackwright.Engine;

namespace Trackwright;

/// <summary>Makes every car re-read its bindings when the player leaves the input page.</summary>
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
