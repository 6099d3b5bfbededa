using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The race the desktop game drops into while no menu stores a choice: one-player Arcade, each slot with a
/// car of its own. Each group is completed as a whole, so a first start cut short never leaves a mode
/// without a player count, and a choice already stored is kept.
/// </summary>
public static class FirstRunChoices
{
    /// <summary>Writes the absent keys of both groups; returns how many it wrote.</summary>
    public static int WriteMissing(SettingsStore store, int carCount)
    {
        int written = store.SetMissing([SettingEntry.String("Which_GameMode", "Arcade"), SettingEntry.Int("HowManyPlayers", 1)]);
        var cars = new SettingEntry[4];
        for (int slot = 0; slot < cars.Length; slot++)
            cars[slot] = SettingEntry.Int("Player_" + slot + "_CarLastSelection", carCount > 0 ? slot % carCount : 0);
        return written + store.SetMissing(cars);
    }
}
