/*
 * Checks that settings pass between processes through the file alone. StoreProbe runs a second
 * process that gets, sets or writes a burst of keys, while the test process opens the same folder
 * through the fixture. Further tests kill the writer in the middle of its work and run the probe
 * without the right to write the file.
 */
using System.Globalization;

namespace Trackwright.Engine.Tests;

/// <summary>What one process writes, the next one reads, even when the writer is killed mid-burst.</summary>
public sealed class SettingsStoreProcessTests : IDisposable
{
    readonly StoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Values_written_by_this_process_are_read_by_the_next_one()
    {
        var store = _fx.Open();
        store.SetInt("HowManyPlayers", 2);
        store.SetFloat("GlobalVolume", 0.7f);
        store.SetString("Which_GameMode", "TimeTrial");
        store.Dispose();

        string folder = _fx.Folder.Path;
        Assert.Equal("2", StoreProbe.Run("get", folder, "int", "HowManyPlayers"));
        // Floats cross the process border as their bits, so no decimal formatting can round them.
        Assert.Equal(StoreProbe.Bits(0.7f), StoreProbe.Run("get", folder, "float", "GlobalVolume"));
        Assert.Equal("TimeTrial", StoreProbe.Run("get", folder, "string", "Which_GameMode"));
        Assert.Equal("absent", StoreProbe.Run("get", folder, "int", "PolicyAgreed"));
    }

    [Fact]
    public void Values_written_by_another_process_are_read_here_without_any_flush()
    {
        string folder = _fx.Folder.Path;
        StoreProbe.Run("set", folder, "int", "CurrentScore", "75500");
        StoreProbe.Run("set", folder, "float", "GlobalVolume", StoreProbe.Bits(1f / 3f));
        StoreProbe.Run("set", folder, "string", "LastTimeTrialPlayer", "Zoë");

        var store = _fx.Open();

        Assert.Equal(75_500, store.GetInt("CurrentScore"));
        Assert.Equal(1f / 3f, store.GetFloat("GlobalVolume"));
        Assert.Equal("Zoë", store.GetString("LastTimeTrialPlayer"));
        Assert.Empty(_fx.Lines.Lines);
    }

    [Fact]
    public async Task A_process_killed_mid_burst_loses_no_write_it_reported_and_leaves_the_file_openable()
    {
        int lastReported = -1;
        using (var writer = StoreProbe.Start("burst", _fx.Folder.Path))
        {
            // Read alongside stdout so that a full stderr pipe cannot block the probe, and so that
            // its text is at hand for the failure message.
            var stderr = writer.StandardError.ReadToEndAsync();
            // Each line names the last index the probe reports as written. The probe may be
            // further ahead than the lines read so far, so lastReported is a lower bound for what
            // must survive.
            while (lastReported < 300)
            {
                string? line = await writer.StandardOutput.ReadLineAsync();
                if (line is null) Assert.Fail("the probe stopped before it was killed: " + await stderr);
                lastReported = int.Parse(line, CultureInfo.InvariantCulture);
            }
            writer.Kill(entireProcessTree: true);
            // Kill only requests the end; waiting makes sure the process has gone before the store
            // opens its file.
            await writer.WaitForExitAsync();
        }

        var store = _fx.Open();

        Assert.Empty(_fx.Lines.Lines);
        // The default -1 matches no index, so a lost key fails, including burst_0, whose value is
        // 0.
        for (int i = 0; i <= lastReported; i++)
            Assert.Equal(i, store.GetInt("burst_" + i.ToString(CultureInfo.InvariantCulture), -1));
        store.SetInt("AfterTheCrash", 1);
        store.Dispose();
        Assert.Equal(1, _fx.Open().GetInt("AfterTheCrash"));
        // The store must recover the interrupted file in place, not set it aside as corrupt and
        // start afresh.
        Assert.Empty(Directory.GetFiles(_fx.Folder.Path, "settings.db.corrupt-*"));
    }

    // A profile copied from elsewhere, a locked-down machine: the file can be read but not written.
    [LinuxFact]
    public void A_settings_file_that_cannot_be_written_is_used_with_one_line_and_changes_stay_in_memory()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The first round locks both folder and file. The second locks only the file and opens the
        // folder to other users, so SQLite could create side files there.
        foreach (bool wholeFolder in new[] { true, false })
        {
            using var fx = new StoreFixture();
            var store = fx.Open();
            store.SetString("Which_GameMode", "TimeTrial");
            store.SetInt("HowManyPlayers", 2);
            store.Dispose();
            // Read after Dispose, when the WAL has been folded in, so these bytes are the complete
            // database.
            byte[] before = File.ReadAllBytes(fx.DatabasePath);
            var folderMode = File.GetUnixFileMode(fx.Folder.Path);
            File.SetUnixFileMode(fx.DatabasePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            var readOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
            File.SetUnixFileMode(fx.Folder.Path, wholeFolder ? readOnlyFolder : folderMode | UnixFileMode.OtherWrite | UnixFileMode.GroupWrite);
            try
            {
                string folder = fx.Folder.Path;
                // Root ignores permission bits, so the probe has to run as an ordinary user for
                // the file to be really read-only.
                Assert.Equal("TimeTrial", StoreProbe.RunUnprivileged(out string logged, "get", folder, "string", "Which_GameMode"));
                string line = Assert.Single(logged.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith("Trackwright : the settings file " + fx.DatabasePath + " cannot be written", line);
                Assert.Contains("its settings are used", line);

                // Writes and reads within one probe process, so "Arcade" can come from its memory.
                Assert.Equal("Arcade", StoreProbe.RunUnprivileged(out logged, "roundtrip", folder, "Which_GameMode", "Arcade"));
                Assert.Single(logged.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Equal("2", StoreProbe.RunUnprivileged(out _, "get", folder, "int", "HowManyPlayers"));
            }
            finally
            {
                // Restored even when an assertion fails, so that the fixture can clean up its
                // folder; the checks below also need a store that opens normally.
                File.SetUnixFileMode(fx.Folder.Path, folderMode);
                File.SetUnixFileMode(fx.DatabasePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            Assert.Equal(before, File.ReadAllBytes(fx.DatabasePath));
            Assert.Empty(Directory.GetFiles(fx.Folder.Path, "settings.db.corrupt-*"));
            // The probe's "Arcade" ended with its process, and the file still has the value from
            // before.
            Assert.Equal("TimeTrial", fx.Open().GetString("Which_GameMode"));
        }
    }
}
