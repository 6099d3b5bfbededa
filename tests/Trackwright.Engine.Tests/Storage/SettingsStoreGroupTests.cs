/*
 * Checks SetGroup, which overwrites, and SetMissing, which fills in absent keys and returns how
 * many it wrote. Most tests write through one store, dispose it and read through a second one on
 * the same folder, so that both memory and file are covered.
 */
namespace Trackwright.Engine.Tests;

/// <summary>Groups of keys written together: all of a group or none of it, and completing a partial one.</summary>
public sealed class SettingsStoreGroupTests : IDisposable
{
    readonly StoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// One entry of each type. The counts 3, 2 and 0 in the theory below depend on these three
    /// keys.
    /// </summary>
    static readonly SettingEntry[] Choices =
    {
        SettingEntry.String("Which_GameMode", "Arcade"),
        SettingEntry.Int("HowManyPlayers", 1),
        SettingEntry.Float("GlobalVolume", 0.25f),
    };

    [Fact]
    public void A_group_is_read_back_at_once_and_after_reopening_with_its_types()
    {
        var store = _fx.Open();
        store.SetGroup(Choices);

        Assert.Equal("Arcade", store.GetString("Which_GameMode"));
        Assert.Equal(1, store.GetInt("HowManyPlayers"));
        Assert.Equal(0.25f, store.GetFloat("GlobalVolume"));
        store.Dispose();

        var reopened = _fx.Open();
        Assert.Equal("Arcade", reopened.GetString("Which_GameMode"));
        Assert.Equal(1, reopened.GetInt("HowManyPlayers"));
        Assert.Equal(0.25f, reopened.GetFloat("GlobalVolume"));
        // The key holds an int, so a string read gives the default; a type lost on disk would show
        // here.
        Assert.Equal("", reopened.GetString("HowManyPlayers"));
        Assert.Empty(_fx.Lines.Lines);
    }

    [Theory]
    [InlineData(new string[0], 3)]
    [InlineData(new[] { "HowManyPlayers" }, 2)]
    [InlineData(new[] { "Which_GameMode", "HowManyPlayers", "GlobalVolume" }, 0)]
    public void Set_missing_writes_only_absent_keys_and_keeps_what_is_there(string[] present, int written)
    {
        var store = _fx.Open();
        // Stored as strings whatever type Choices has, so a key counts as present even with
        // another type: with HowManyPlayers there, 2 of 3 are written.
        foreach (string key in present) store.SetString(key, "mine");

        Assert.Equal(written, store.SetMissing(Choices));
        store.Dispose();

        var reopened = _fx.Open();
        foreach (var entry in Choices)
        {
            // For the int and float entries a string read gives "x", which also differs from
            // "mine".
            if (present.Contains(entry.Key)) Assert.Equal("mine", reopened.GetString(entry.Key));
            else Assert.True(reopened.HasKey(entry.Key) && reopened.GetString(entry.Key, "x") != "mine");
        }
        // The first call completed the group, so nothing is absent any more.
        Assert.Equal(0, reopened.SetMissing(Choices));
    }

    [Fact]
    public void Within_one_group_the_last_entry_of_a_key_wins_and_set_missing_counts_it_once()
    {
        var store = _fx.Open();
        store.SetGroup([SettingEntry.Int("A", 1), SettingEntry.Int("A", 2)]);
        Assert.Equal(2, store.GetInt("A"));

        // Here the first entry wins, unlike SetGroup: once B is 1 it is no longer absent, so the 2
        // is skipped and not counted.
        Assert.Equal(1, store.SetMissing([SettingEntry.Int("B", 1), SettingEntry.Int("B", 2)]));
        Assert.Equal(1, store.GetInt("B"));
    }

    [Fact]
    public void A_group_on_a_store_without_a_file_lives_in_memory()
    {
        string blocker = _fx.Folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = _fx.Open(Path.Combine(blocker, "Trackwright"));

        Assert.Equal(3, store.SetMissing(Choices));
        Assert.Equal("Arcade", store.GetString("Which_GameMode"));
        Assert.Single(_fx.Lines.Lines);
    }

    [Fact]
    public void A_group_with_a_missing_key_is_refused_before_anything_is_written()
    {
        var store = _fx.Open();
        // The valid entry comes first, so writing entries before checking them all would leave A
        // behind.
        Assert.Throws<ArgumentException>(() => store.SetGroup([SettingEntry.Int("A", 1), default]));
        Assert.False(store.HasKey("A"));
    }
}
