namespace Trackwright;

/// <summary>Global test settings; only entry 0 is read.</summary>
public sealed class InventoryGlobalPrefs
{
    public List<ItemGlobalPrefs> inventoryItem = new();

    public bool IsTestMode => inventoryItem.Count > 0 && inventoryItem[0].b_TestMode;
}
