namespace Trackwright.Engine;

/// <summary>
/// The rendering quality a run starts at. The first start picks it from the machine's GL renderer (a
/// software renderer gets the cheapest level, anything else the best); after that the stored level is the
/// player's own choice and always wins.
/// </summary>
internal static class QualityStartup
{
    /// <summary>Settings-store key of the level index the player last chose (or the first start picked).</summary>
    public const string StoreKey = "QualityLevel";

    /// <summary>The stored level, clamped to the list, or null before the first start has chosen one.</summary>
    public static int? Stored(SettingsStore store, int levelCount)
    {
        if (!store.HasKey(StoreKey)) return null;
        return Math.Clamp(store.GetInt(StoreKey), 0, Math.Max(0, levelCount - 1));
    }

    /// <summary>The level a first start picks on this renderer: the cheapest on software GL, the best elsewhere.</summary>
    public static int ForRenderer(string renderer, int levelCount) =>
        GlRenderer.IsSoftware(renderer) ? 0 : Math.Max(0, levelCount - 1);
}
