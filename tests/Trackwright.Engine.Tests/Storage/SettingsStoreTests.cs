/*
 * Checks the ordinary behaviour of a settings store: typed reads with defaults, overwriting,
 * deleting, exact storage of values, closing and the choice of folder. The usual path is to write
 * through a store from the fixture, dispose it and read through a new one, because a read from the
 * same store could be answered from memory. Defaults passed to reads are mostly chosen to differ
 * from the stored value, so that a lost key cannot pass for a stored one.
 */
namespace Trackwright.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    readonly StoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    public enum Kind { Int, Float, String }

    /// <summary>
    /// The values 42, 4.5 and "forty-two" are repeated in the theory's matching rows; change them
    /// together.
    /// </summary>
    static void Write(SettingsStore store, Kind kind, string key)
    {
        switch (kind)
        {
            case Kind.Int: store.SetInt(key, 42); break;
            case Kind.Float: store.SetFloat(key, 4.5f); break;
            default: store.SetString(key, "forty-two"); break;
        }
    }

    // Every read with every type against every stored type: the matching type gives the value,
    // any other gives the caller's default, and nothing throws.
    [Theory]
    [InlineData(Kind.Int, Kind.Int, 42)]
    [InlineData(Kind.Int, Kind.Float, -7.25f)]
    [InlineData(Kind.Int, Kind.String, "fallback")]
    [InlineData(Kind.Float, Kind.Int, -7)]
    [InlineData(Kind.Float, Kind.Float, 4.5f)]
    [InlineData(Kind.Float, Kind.String, "fallback")]
    [InlineData(Kind.String, Kind.Int, -7)]
    [InlineData(Kind.String, Kind.Float, -7.25f)]
    [InlineData(Kind.String, Kind.String, "forty-two")]
    public void A_read_gives_the_value_only_for_the_type_it_was_stored_with(Kind stored, Kind read, object expected)
    {
        var store = _fx.Open();
        Write(store, stored, "Key");

        // The arms have no common type, so each result is boxed as its own type and the comparison
        // checks type as well as value. With only the int and float arms, the int would be
        // converted to float.
        object actual = read switch
        {
            Kind.Int => store.GetInt("Key", -7),
            Kind.Float => store.GetFloat("Key", -7.25f),
            _ => store.GetString("Key", "fallback"),
        };

        Assert.Equal(expected, actual);
        // A read with the wrong type must not remove or change the entry.
        Assert.True(store.HasKey("Key"));
    }

    [Fact]
    public void Absent_keys_read_as_zero_empty_or_the_given_default()
    {
        var store = _fx.Open();

        Assert.Equal(0, store.GetInt("Missing"));
        Assert.Equal(0f, store.GetFloat("Missing"));
        Assert.Equal("", store.GetString("Missing"));
        Assert.Equal(3, store.GetInt("Missing", 3));
        Assert.Equal(0.5f, store.GetFloat("Missing", 0.5f));
        Assert.Equal("-", store.GetString("Missing", "-"));
        Assert.False(store.HasKey("Missing"));
    }

    [Fact]
    public void Has_key_tells_a_stored_zero_or_empty_string_from_an_absent_key()
    {
        var store = _fx.Open();
        store.SetInt("LastTableLoaded", 0);
        store.SetFloat("GlobalVolume", 0f);
        store.SetString("Track_Lead", "");

        // Opened while the first store is still in use, so the loop checks the same facts once in
        // the writing store and once in one that had to load them from the file.
        using var reopened = new SettingsStore(_fx.Folder.Path, _fx.Log);
        foreach (var s in new[] { store, reopened })
        {
            Assert.True(s.HasKey("LastTableLoaded"));
            Assert.True(s.HasKey("GlobalVolume"));
            Assert.True(s.HasKey("Track_Lead"));
            // The defaults 9, 1 and "unset" would show up if a stored zero or empty string were
            // treated as absent.
            Assert.Equal(0, s.GetInt("LastTableLoaded", 9));
            Assert.Equal(0f, s.GetFloat("GlobalVolume", 1f));
            Assert.Equal("", s.GetString("Track_Lead", "unset"));
        }
    }

    [Fact]
    public void Setting_another_type_replaces_the_value()
    {
        var store = _fx.Open();
        store.SetInt("Key", 5);
        store.SetString("Key", "five");

        // A key holds one value whatever its type, so the earlier 5 is gone and the int read falls
        // to its default.
        Assert.Equal(-1, store.GetInt("Key", -1));
        Assert.Equal("five", store.GetString("Key"));

        store.Dispose();
        var reopened = _fx.Open();
        Assert.Equal(-1, reopened.GetInt("Key", -1));
        Assert.Equal("five", reopened.GetString("Key"));
    }

    [Fact]
    public void Keys_differing_only_in_case_are_different_keys()
    {
        var store = _fx.Open();
        store.SetInt("PP_1_Desktop_Left", 1);
        store.SetInt("pp_1_desktop_left", 2);

        // A third spelling that was never written, so a lookup that ignores case would find one of
        // the other two.
        Assert.False(store.HasKey("PP_1_DESKTOP_LEFT"));
        store.Dispose();
        var reopened = _fx.Open();
        Assert.Equal(1, reopened.GetInt("PP_1_Desktop_Left"));
        Assert.Equal(2, reopened.GetInt("pp_1_desktop_left"));
        Assert.False(reopened.HasKey("PP_1_DESKTOP_LEFT"));
    }

    [Fact]
    public void Delete_all_removes_every_key_now_and_after_reopening()
    {
        var store = _fx.Open();
        store.SetInt("PolicyAgreed", 1);
        store.SetFloat("GlobalVolume", 0.3f);
        store.SetString("Which_GameMode", "Arcade");

        store.DeleteAll();
        Assert.False(store.HasKey("PolicyAgreed"));
        Assert.Equal(0f, store.GetFloat("GlobalVolume"));

        // Written after the deletion, so that finding it on reopening shows the file is in use and
        // that DeleteAll removes only what was there before.
        store.SetInt("WeAreOnTrack", 0);
        store.Dispose();
        var reopened = _fx.Open();
        Assert.False(reopened.HasKey("PolicyAgreed"));
        Assert.False(reopened.HasKey("GlobalVolume"));
        Assert.False(reopened.HasKey("Which_GameMode"));
        Assert.True(reopened.HasKey("WeAreOnTrack"));
    }

    /// <summary>
    /// Values that a detour through text or a plain comparison could change: negative zero, the
    /// smallest and largest floats, infinities and a NaN with its own payload. 16,777,217 is 2^24 +
    /// 1, which a float cannot hold, so the literal is already 16,777,216.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, -0f, float.Epsilon, float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity,
        float.NaN, BitConverter.Int32BitsToSingle(0x7FC0_1234), 1f / 3f, 16_777_217f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_come_back_bit_for_bit_after_reopening(float value)
    {
        var store = _fx.Open();
        store.SetFloat("F", value);
        store.Dispose();

        float read = _fx.Open().GetFloat("F", 123f);

        // Compares bits because float equality treats -0 as 0 and one NaN like another, which
        // would hide a lost sign or payload.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    public void Ints_cover_the_whole_32_bit_range(int value)
    {
        var store = _fx.Open();
        store.SetInt("I", value);
        store.Dispose();

        // The default 123 is none of the tested values, so a missing key cannot pass.
        Assert.Equal(value, _fx.Open().GetInt("I", 123));
    }

    // Keys and values come from players (leaderboard names) and track data: they are data, never SQL.
    [Theory]
    [InlineData("'); DROP TABLE settings; --", "x' OR '1'='1")]
    [InlineData("Ünïcödé_Lead", "名前;1:02:345|Zoë;00:59:999")]
    [InlineData("$key", "$value")]
    [InlineData("", "a key may be empty")]
    [InlineData("multi\nline", "tab\there\r\nand a \0 nul")]
    public void Strings_are_stored_as_written_whatever_they_contain(string key, string value)
    {
        var store = _fx.Open();
        store.SetString(key, value);
        // A second, ordinary key: it would be lost if text from the first one ran as SQL and
        // dropped the table.
        store.SetInt("Other", 7);
        store.Dispose();

        var reopened = _fx.Open();
        // Reading by the same odd key checks that the key, as well as the value, survives quotes,
        // line breaks, a nul character and an empty name.
        Assert.Equal(value, reopened.GetString(key));
        Assert.Equal(7, reopened.GetInt("Other"));
        Assert.Empty(_fx.Lines.Lines);
    }

    [Fact]
    public void Reopening_in_the_same_process_reads_back_every_write_including_overwrites()
    {
        var store = _fx.Open();
        for (int i = 0; i < 50; i++) store.SetInt("PP_" + i, i);
        store.SetString("Player_0_Car", "Blue");
        // Overwrites the key at once, so the reopened store must find "Red" and not the earlier
        // row.
        store.SetString("Player_0_Car", "Red");
        store.SetFloat("GlobalVolume", 0.75f);
        store.Dispose();

        var reopened = _fx.Open();
        // The default -1 tells a missing PP_0 from its stored 0.
        for (int i = 0; i < 50; i++) Assert.Equal(i, reopened.GetInt("PP_" + i, -1));
        Assert.Equal("Red", reopened.GetString("Player_0_Car"));
        Assert.Equal(0.75f, reopened.GetFloat("GlobalVolume"));
        Assert.Empty(_fx.Lines.Lines);
    }

    [Fact]
    public void Writes_are_visible_to_a_second_store_on_the_same_file_without_closing_the_first()
    {
        var writer = _fx.Open();
        writer.SetString("Which_GameMode", "TimeTrial");

        // Opened after the write while the writer is still open, so a value held back until
        // Dispose would be missing here.
        var reader = _fx.Open();

        Assert.Equal("TimeTrial", reader.GetString("Which_GameMode"));
    }

    [Fact]
    public void Dispose_really_closes_the_database()
    {
        var store = _fx.Open();
        store.SetInt("A", 1);
        // Makes the check after Dispose meaningful: the WAL has to exist first for its absence to
        // prove anything.
        Assert.True(File.Exists(_fx.DatabasePath + "-wal"));

        store.Dispose();

        // SQLite folds the WAL back and deletes it only when the last connection to the file closes.
        Assert.False(File.Exists(_fx.DatabasePath + "-wal"));
        // Moving the file is a second sign that it is closed, since Windows refuses to move a file
        // that SQLite still holds open.
        File.Move(_fx.DatabasePath, _fx.Folder.File("moved.db"));
        // After Dispose a write has to throw; quietly keeping it in memory would lose it.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("A", 2));
    }

    [Fact]
    public void The_store_creates_its_folder_and_names_its_file()
    {
        // Neither "a" nor "b" exists yet, so the store has to create more than one level.
        string nested = Path.Combine(_fx.Folder.Path, "a", "b");

        var store = _fx.Open(nested);
        store.SetInt("A", 1);

        Assert.Equal(Path.Combine(nested, "settings.db"), store.FilePath);
        Assert.True(File.Exists(store.FilePath));
    }

    [Theory]
    [InlineData("/data/xdg", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("relative/dir", false)]
    public void The_unix_data_folder_follows_an_absolute_xdg_data_home(string? xdg, bool usesXdg)
    {
        // Only used to build paths, so the folder does not need to exist.
        string home = Path.Combine(Path.GetTempPath(), "home-of-ann");
        // Null, empty and relative values all fall back to .local/share under home, while
        // "/data/xdg" gives "/data/xdg/Trackwright".
        string root = usesXdg ? xdg! : Path.Combine(home, ".local", "share");

        Assert.Equal(Path.Combine(root, "Trackwright"), SettingsStore.UnixDataFolder(xdg, home));
    }

    [Fact]
    public void The_default_folder_is_a_per_user_trackwright_folder()
    {
        string folder = SettingsStore.DefaultFolder();

        // The location differs by platform and user, so only its rooted form and last part are
        // checked.
        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal("Trackwright", Path.GetFileName(folder));
    }
}
