/*
 * Runs twenty rounds, each in a fresh folder: store a player's own values, let a child process do
 * a first start that may be killed after a random delay, then reopen the folder and inspect it.
 * BindingKeyNames lists the keys for the count before DefaultBindings.WriteMissing and for the
 * check of each value after it.
 */
using System.Globalization;
using Trackwright;
using Trackwright.Engine;
using Trackwright.Engine.Tests;

namespace Trackwright.Tests.Storage;

/// <summary>The game's first start, killed at random points in a child process, then started again.</summary>
public sealed class FirstStartKillTests
{
    static IEnumerable<string> BindingKeyNames()
    {
        for (int player = 1; player <= 2; player++)
            foreach (string device in new[] { BindingKeys.Pad, BindingKeys.Desktop })
                for (int action = 0; action < BindingKeys.ActionCount; action++)
                    yield return BindingKeys.Key(player, device, action);
    }

    [Fact]
    public async Task Every_kill_leaves_whole_groups_and_the_next_start_completes_them_keeping_the_players_values()
    {
        var random = new Random(20261224);
        for (int kill = 0; kill < 20; kill++)
        {
            using var folder = new TempFolder();
            using (var before = new SettingsStore(folder.Path, new Log()))
            {
                // Closed at the end of this block, before the child opens the same folder.
                before.SetString("PP_1_Desktop_Acceleration", "W");
                before.SetInt("HowManyPlayers", 2);
            }

            // Spread over the writes (some 15 ms, most of it first-time code), so kills land before, inside and after them.
            string microseconds = random.Next(0, 20_000).ToString(CultureInfo.InvariantCulture);
            using (var probe = StoreProbe.Start("firststart", folder.Path, microseconds))
            {
                // Reading starts before the wait, so a child that fills the error pipe cannot
                // block and hang the test.
                var stderr = probe.StandardError.ReadToEndAsync();
                await probe.WaitForExitAsync();
                // 137 is 128 + 9, a process ended by SIGKILL; 0 is a child that finished by
                // itself.
                Assert.True(probe.ExitCode is 0 or 137, $"kill {kill}: the probe exited with {probe.ExitCode}: {await stderr}");
            }

            var log = new Log();
            var lines = new MemoryLogSink();
            // Attached before the store opens, so a complaint about damaged data while loading
            // reaches the final Assert.Empty.
            log.AddSink(lines);
            using var store = new SettingsStore(folder.Path, log);

            int bindings = BindingKeyNames().Count(store.HasKey);
            // 1 is the player's own W alone, 36 the whole group; a number between them would mean
            // a half-written group.
            Assert.True(bindings is 1 or 36, $"kill {kill}: {bindings} of 36 bindings stored");

            DefaultBindings.WriteMissing(store, null);

            Assert.True(DefaultBindings.Exist(store));
            foreach (string key in BindingKeyNames())
            {
                if (key == "PP_1_Desktop_Acceleration") continue;
                string[] parts = key.Split('_');
                // The key holds the action's name but BuiltInValue takes its index:
                // "PP_1_Desktop_Acceleration" splits so that parts[1] is the player, parts[2] the
                // device and parts[3] the name.
                int action = Array.IndexOf(Enumerable.Range(0, BindingKeys.ActionCount).Select(BindingKeys.ActionName).ToArray(), parts[3]);
                Assert.Equal(DefaultBindings.BuiltInValue(int.Parse(parts[1]), parts[2], action), store.GetString(key, "absent"));
            }
            Assert.Equal("W", store.GetString("PP_1_Desktop_Acceleration"));
            Assert.Equal(2, store.GetInt("HowManyPlayers"));
            Assert.Empty(lines.Lines);
        }
    }
}
