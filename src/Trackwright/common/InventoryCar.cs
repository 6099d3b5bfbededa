namespace Trackwright;

/// <summary>The car inventory data asset: car templates per slot, phone tuning offsets and race switches.</summary>
public sealed class InventoryCar
{
    public List<ItemCar> inventoryItem = new();
    public bool b_mobile;
    public float mobileMaxSpeedOffset;
    public float mobileWheelStearingOffsetReactivity;
    public bool b_Countdown = true;
    public bool b_LapCounter = true;
}
