/*
 * Breaks the files beneath a settings store in different ways and checks what the store saves,
 * keeps in memory and logs. Each test prepares the fixture's folder, opens or goes on using a
 * store, then checks values, files on disk and the fixture's log lines. Inflict and RawSql build a
 * bad database before the store under test opens, MakeFullDevice stands in for a full disk, and
 * UseInMemory is the shared check for a store without a usable file. Log lines add up over every
 * store opened through one fixture, so a final count of one also shows that reopening was silent.
 */
using Microsoft.Data.Sqlite;

namespace Trackwright.Engine.Tests;

public sealed class SettingsStoreFaultTests : IDisposable
{
    readonly StoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    public enum Damage { GarbageBytes, ForeignDatabase, OtherSettingsTable, OverwrittenPages, TruncatedFile }

    /// <summary>
    /// Must run while no store is open on the path, because it replaces or creates the database
    /// file directly. Every case leaves a file at DatabasePath, which the theory reads back before
    /// opening.
    /// </summary>
    void Inflict(Damage damage)
    {
        switch (damage)
        {
            case Damage.GarbageBytes:
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                var noise = new byte[8192];
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(_fx.DatabasePath, noise);
                // A stray journal must not be replayed onto the fresh store either.
                File.WriteAllBytes(_fx.DatabasePath + "-wal", noise[..1000]);
                break;
            case Damage.ForeignDatabase:
                // A healthy SQLite file without a settings table: SQLite itself reports no error
                // here, so the store has to notice the wrong schema.
                RawSql("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3)");
                break;
            case Damage.OtherSettingsTable:
                // The table name is right but the layout is not the store's. It holds a key the
                // theory later expects to be absent, so 'Arcade' leaking into the fresh store
                // would fail the test.
                RawSql("CREATE TABLE settings (key TEXT, value TEXT); INSERT INTO settings VALUES ('Which_GameMode', 'Arcade')");
                break;
            case Damage.OverwrittenPages:
            case Damage.TruncatedFile:
                // A separate Log keeps this preparation out of the fixture's counted lines. The
                // using ends after the loop, so the store is closed and its WAL folded into the
                // main file before the bytes are read.
                using (var store = new SettingsStore(_fx.Folder.Path, new Log()))
                    for (int i = 0; i < 400; i++) store.SetString("Track_" + i + "_Lead", new string('x', 100));
                byte[] bytes = File.ReadAllBytes(_fx.DatabasePath);
                // Guards the offsets used below: 400 values of 100 characters come to 40,000, well
                // above 20,480, so both the cut at byte 8,292 and the noise up to byte 16,383 fall
                // inside the file.
                Assert.True(bytes.Length > 5 * 4096);
                if (damage == Damage.TruncatedFile)
                {
                    // The header still promises the pages that are gone.
                    File.WriteAllBytes(_fx.DatabasePath, bytes[..(2 * 4096 + 100)]);
                }
                else
                {
                    // Wreck b-tree pages behind an intact header, as a bad sector or a stray write would.
                    new Random(3).NextBytes(bytes.AsSpan(4096, 3 * 4096));
                    // The first 4,096 bytes and the file length stay as they were, so only reading
                    // further pages reveals the damage.
                    File.WriteAllBytes(_fx.DatabasePath, bytes);
                }
                break;
        }
    }

    void RawSql(string sql)
    {
        // Pooling is off so that disposing the connection really releases the file; a pooled one
        // could still hold it when the store tries to move it.
        using var connection = new SqliteConnection($"Data Source={_fx.DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Theory]
    [InlineData(Damage.GarbageBytes)]
    [InlineData(Damage.ForeignDatabase)]
    [InlineData(Damage.OtherSettingsTable)]
    [InlineData(Damage.OverwrittenPages)]
    [InlineData(Damage.TruncatedFile)]
    public void An_unreadable_database_is_moved_aside_with_one_line_and_a_fresh_store_starts(Damage damage)
    {
        Inflict(damage);
        // Taken before the store opens, to compare with the moved file afterwards.
        byte[] original = File.ReadAllBytes(_fx.DatabasePath);

        var store = _fx.Open();

        string line = Assert.Single(_fx.Lines.Lines);
        Assert.StartsWith("Trackwright : ", line);
        // The pattern also matches -wal and -shm companions moved along with the database, as the
        // stray journal may be, so these are left out of the count.
        string moved = Assert.Single(Directory.GetFiles(_fx.Folder.Path, "settings.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // Equal bytes show that the damaged file was kept as found, with no repair and no journal
        // replayed into it.
        Assert.Equal(original, File.ReadAllBytes(moved));
        Assert.Contains(Path.GetFileName(moved), line);

        Assert.False(store.HasKey("Which_GameMode"));
        store.SetString("Which_GameMode", "TimeTrial");
        store.Dispose();
        var reopened = _fx.Open();
        Assert.Equal("TimeTrial", reopened.GetString("Which_GameMode"));
        // Still the one line from the first open: the fresh file is accepted as healthy the second
        // time.
        Assert.Single(_fx.Lines.Lines);
    }

    [Fact]
    public void A_second_corruption_does_not_overwrite_the_first_moved_file()
    {
        Inflict(Damage.GarbageBytes);
        // Disposing releases the fresh database, so the next Inflict can overwrite it.
        _fx.Open().Dispose();
        Inflict(Damage.GarbageBytes);

        _fx.Open();

        Assert.Equal(2, _fx.Lines.Lines.Count);
        // Both rounds use the same seed and so the same bytes; two files can exist only if the
        // second move chose a new name.
        Assert.Equal(2, Directory.GetFiles(_fx.Folder.Path, "settings.db.corrupt-*").Count(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")));
    }

    /// <summary>
    /// Runs writes, reads, DeleteAll and a write after it against a store that has no file. It
    /// disposes the store, so callers may look only at files and log lines afterwards.
    /// </summary>
    static void UseInMemory(SettingsStore store)
    {
        store.SetInt("HowManyPlayers", 2);
        store.SetFloat("GlobalVolume", 0.5f);
        store.SetString("Which_GameMode", "Arcade");
        Assert.Equal(2, store.GetInt("HowManyPlayers"));
        Assert.Equal(0.5f, store.GetFloat("GlobalVolume"));
        Assert.Equal("Arcade", store.GetString("Which_GameMode"));
        store.DeleteAll();
        Assert.False(store.HasKey("HowManyPlayers"));
        store.SetInt("PolicyAgreed", 1);
        Assert.True(store.HasKey("PolicyAgreed"));
        store.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_a_working_store_in_memory()
    {
        // A plain file where a folder should be: no permission trick that root would ignore.
        string blocker = _fx.Folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");

        var store = _fx.Open(Path.Combine(blocker, "Trackwright"));

        Assert.StartsWith("Trackwright : ", Assert.Single(_fx.Lines.Lines));
        UseInMemory(store);
        // None of the writes, the DeleteAll or the Dispose may repeat the warning given on
        // opening.
        Assert.Single(_fx.Lines.Lines);
    }

    [Fact]
    public void A_database_path_that_cannot_be_opened_is_left_alone_and_the_store_runs_in_memory()
    {
        // Something that is not ours sits where the file goes; moving it would not be our call.
        Directory.CreateDirectory(_fx.DatabasePath);
        // A file inside makes the directory non-empty and lets the test prove later that its
        // contents survived.
        File.WriteAllText(Path.Combine(_fx.DatabasePath, "keep.txt"), "mine");

        var store = _fx.Open();

        Assert.StartsWith("Trackwright : ", Assert.Single(_fx.Lines.Lines));
        UseInMemory(store);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(_fx.DatabasePath, "keep.txt")));
        // GetFiles lists plain files only, so it is the keep.txt check above that shows the
        // directory stayed in place.
        Assert.Empty(Directory.GetFiles(_fx.Folder.Path, "settings.db.corrupt-*"));
    }

    [LinuxFact(NeedsRoot = true)]
    public void A_full_disk_keeps_the_write_in_memory_with_one_line_and_saves_it_once_space_returns()
    {
        var first = _fx.Open();
        first.SetInt("Kept", 1);
        // Closing folds the WAL into the main file and deletes it. "Kept" is then readable without
        // a WAL, and the path is free for the device node.
        first.Dispose();

        // The WAL becomes a twin of /dev/full, whose every write fails with ENOSPC exactly as on a
        // full disk (SQLite will not follow a symbolic link there). A second reader keeps the WAL
        // from being folded back and deleted while the store reconnects.
        MakeFullDevice(_fx.DatabasePath + "-wal");
        var reader = new SqliteConnection($"Data Source={_fx.DatabasePath};Pooling=False");
        reader.Open();
        using (var read = reader.CreateCommand())
        {
            // The query, not Open alone, makes SQLite read the database and take its hold on it.
            read.CommandText = "SELECT count(*) FROM settings";
            read.ExecuteScalar();
        }
        var store = _fx.Open();

        store.SetInt("CurrentScore", 61_234);
        store.SetString("LastTimeTrialPlayer", "Ann");

        // Two writes are refused but only the first is reported.
        Assert.StartsWith("Trackwright : ", Assert.Single(_fx.Lines.Lines));
        Assert.Equal(61_234, store.GetInt("CurrentScore"));
        Assert.Equal("Ann", store.GetString("LastTimeTrialPlayer"));
        Assert.Equal(1, store.GetInt("Kept"));

        // The reader and the device node must both go before the next write, so that SQLite can
        // create a real WAL in their place.
        reader.Dispose();
        File.Delete(_fx.DatabasePath + "-wal");
        store.SetInt("After", 3);
        store.Dispose();

        var reopened = _fx.Open();
        // All four values must be on disk now: the one from before the fault, the two refused
        // writes and the one made after space returned.
        Assert.Equal(1, reopened.GetInt("Kept"));
        Assert.Equal(61_234, reopened.GetInt("CurrentScore"));
        Assert.Equal("Ann", reopened.GetString("LastTimeTrialPlayer"));
        Assert.Equal(3, reopened.GetInt("After"));
        Assert.Single(_fx.Lines.Lines);
    }

    [LinuxFact(NeedsRoot = true)]
    public void A_group_the_full_disk_refuses_leaves_none_of_it_on_disk_and_all_of_it_in_memory()
    {
        var first = _fx.Open();
        first.SetInt("Kept", 1);
        first.Dispose();
        MakeFullDevice(_fx.DatabasePath + "-wal");
        var reader = new SqliteConnection($"Data Source={_fx.DatabasePath};Pooling=False");
        reader.Open();
        using (var read = reader.CreateCommand())
        {
            read.CommandText = "SELECT count(*) FROM settings";
            read.ExecuteScalar();
        }
        var store = _fx.Open();

        store.SetGroup([SettingEntry.String("Which_GameMode", "Arcade"), SettingEntry.Int("HowManyPlayers", 2)]);

        Assert.StartsWith("Trackwright : ", Assert.Single(_fx.Lines.Lines));
        Assert.Equal("Arcade", store.GetString("Which_GameMode"));
        Assert.Equal(2, store.GetInt("HowManyPlayers"));
        using (var count = reader.CreateCommand())
        {
            // Asked through the separate reader connection, so it sees the file and not the
            // store's memory. Zero means that not even one of the two entries got through.
            count.CommandText = "SELECT count(*) FROM settings WHERE key IN ('Which_GameMode', 'HowManyPlayers')";
            Assert.Equal(0L, count.ExecuteScalar());
        }
        reader.Dispose();
        File.Delete(_fx.DatabasePath + "-wal");
        // No write follows the return of space here, so Dispose alone has to save the group held
        // in memory.
        store.Dispose();

        var reopened = _fx.Open();
        Assert.Equal(2, reopened.GetInt("HowManyPlayers"));
        Assert.Equal(1, reopened.GetInt("Kept"));
    }

    /// <summary>
    /// Creates a character device with the numbers of /dev/full. The path must not exist yet, or
    /// mknod fails, and making a device needs root, hence NeedsRoot on the callers.
    /// </summary>
    static void MakeFullDevice(string path)
    {
        using var mknod = System.Diagnostics.Process.Start("mknod", [path, "c", "1", "7"]);
        mknod.WaitForExit();
        // Stops the test here if the node was not made; otherwise an ordinary WAL would accept the
        // writes.
        Assert.Equal(0, mknod.ExitCode);
    }

    [LinuxFact]
    public void A_database_file_deleted_while_open_is_written_again_from_memory()
    {
        var store = _fx.Open();
        store.SetInt("HowManyPlayers", 2);
        store.SetString("Which_GameMode", "Arcade");

        // Linux lets open files be unlinked: the store's handles stay valid but lead to files that
        // no longer have a name. File.Delete ignores a suffix that does not exist.
        foreach (string suffix in new[] { "", "-wal", "-shm" }) File.Delete(_fx.DatabasePath + suffix);
        // This write is where the loss has to be noticed, since the log line is checked before
        // Dispose.
        store.SetInt("DifficultyChoise", 1);

        Assert.StartsWith("Trackwright : ", Assert.Single(_fx.Lines.Lines));
        store.Dispose();
        var reopened = _fx.Open();
        // Both older values were only in the deleted files and in memory, so finding them shows
        // that the whole content was rewritten, not just the last key.
        Assert.Equal(2, reopened.GetInt("HowManyPlayers"));
        Assert.Equal("Arcade", reopened.GetString("Which_GameMode"));
        Assert.Equal(1, reopened.GetInt("DifficultyChoise"));
        Assert.Single(_fx.Lines.Lines);
    }
}
