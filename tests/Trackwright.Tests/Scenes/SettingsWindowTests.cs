/*
 * Runs the game probe twice as a separate process on one data folder and compares the volume it
 * reports. The first run changes the volume with key presses, the second presses nothing, so its
 * value can only come from what was saved. RunGame starts the probe, waits for it and returns the
 * JSON object it printed last. The test shares the race window collection, so no other window test
 * runs beside it.
 */
using System.Diagnostics;
using System.Text.Json;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>
/// The volume a player sets on the settings page survives the end of the game: the game runs as a process of
/// its own (tests/Trackwright.GameProbe) in a real window, twice on the same data folder.
/// </summary>
[Collection(RaceWindowCollection.Name)]
public class SettingsWindowTests
{
    /// <summary>
    /// The longest one run of the probe may take before the test fails instead of waiting for ever.
    /// </summary>
    static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    [RaceWindowFact]
    public void A_volume_set_on_the_settings_page_is_on_the_slider_and_the_audio_output_after_a_restart()
    {
        string root = Path.Combine(Path.GetTempPath(), "trackwright-settings-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        // A home of its own whose ALSA configuration is the null device: a real audio device opens on any
        // machine, sound card or not, and plays nowhere.
        string home = Path.Combine(root, "home");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        try
        {
            // The data folder is empty, so the volume starts at full; three presses to the left
            // end at 0.7, which makes 0.1 a press.
            var first = RunGame(home, data, leftPresses: 3);
            Assert.Equal(0.7f, first.GetProperty("slider").GetSingle(), 3);
            Assert.Equal(0.7f, first.GetProperty("device").GetSingle(), 3);

            var second = RunGame(home, data, leftPresses: 0);
            Assert.True(second.GetProperty("focusedOnOpen").GetBoolean(), "the volume slider did not have the focus when the page opened");
            Assert.Equal(0.7f, second.GetProperty("slider").GetSingle(), 3);
            Assert.Equal(0.7f, second.GetProperty("stored").GetSingle(), 3);
            Assert.Equal(0.7f, second.GetProperty("output").GetSingle(), 3);
            // Checked before the number is read, so a missing device fails with this message and
            // not with a JSON type error.
            Assert.True(second.GetProperty("device").ValueKind == JsonValueKind.Number, "no audio device opened in the restarted game");
            Assert.Equal(0.7f, second.GetProperty("device").GetSingle(), 3);
        }
        finally
        {
            // A folder that cannot be removed must not hide the test's own result.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    static JsonElement RunGame(string home, string data, int leftPresses)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "game-probe", "Trackwright.GameProbe.dll");
        Assert.True(File.Exists(probe), "the game probe was not copied next to the tests: " + probe);
        // Prefers the dotnet host named by the environment and falls back to the one on the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Points the child, and only the child, at the home folder that holds the null audio
        // configuration.
        info.Environment["HOME"] = home;
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(data);
        info.ArgumentList.Add(leftPresses.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var process = Process.Start(info)!;
        // Both streams are read while the game runs; if one were left unread, its pipe could fill
        // and block the game until the time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(HangGuard), "the game hung");
        process.WaitForExit();
        Assert.True(process.ExitCode == DesktopHost.ExitOk, $"the game exited with {process.ExitCode}: {stderr.Result}");
        // The probe's output may hold other lines, so the last one that starts with a brace is
        // taken as the result.
        string last = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last(l => l.StartsWith('{'));
        return JsonDocument.Parse(last).RootElement.Clone();
    }
}
