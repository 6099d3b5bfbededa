/*
 * Carries a key with its value already encoded as the store's cache entry, so one list can mix
 * types in a single transaction.
 */
namespace Trackwright.Engine;

/// <summary>One typed value of a group written together (<see cref="SettingsStore.SetGroup"/>).</summary>
public readonly record struct SettingEntry
{
    SettingEntry(string key, SettingsStore.Entry value)
    {
        // default(SettingEntry) bypasses this check; the store's CheckKeys catches its null key.
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
        Value = value;
    }

    public string Key { get; }

    internal SettingsStore.Entry Value { get; }

    public static SettingEntry Int(string key, int value) => new(key, new SettingsStore.Entry(Kind.Int, value, null));

    /// <summary>
    /// Holds the raw bits: 1f becomes 1065353216.
    /// </summary>
    public static SettingEntry Float(string key, float value) =>
        new(key, new SettingsStore.Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    /// <summary>
    /// Null becomes empty text, since the table refuses NULL.
    /// </summary>
    public static SettingEntry String(string key, string value) => new(key, new SettingsStore.Entry(Kind.String, 0, value ?? ""));
}
