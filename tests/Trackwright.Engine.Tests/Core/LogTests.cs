/*
 * These tests check where log lines go and how the log file stores them. The first sends one line
 * through a Log with three sinks and compares what each received. The second writes straight to a
 * FileLogSink, measures its allocations, then reads the file back.
 */
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Core;

public class LogTests
{
    [Theory]
    [InlineData("Trackwright : the settings file was unreadable", true, true)]
    [InlineData("TesselSdk : ShowSequence 2", false, true)]
    [InlineData("Interstitial ad loaded.", false, true)]
    [InlineData("trackwright : lower case is not the warning mark", false, true)]
    public void A_players_terminal_gets_the_warnings_and_a_plain_console_everything(string line, bool toPlayer, bool toPlain)
    {
        var player = new StringWriter();
        var plain = new StringWriter();
        var log = new Log();
        // WarningsOnly limits this sink alone. The lower-case row shows that the warning mark is
        // case-sensitive.
        log.AddSink(new ConsoleLogSink { WarningsOnly = true, Output = player });
        log.AddSink(new ConsoleLogSink { Output = plain });
        var memory = new MemoryLogSink();
        log.AddSink(memory);

        log.Write(line);

        Assert.Equal(toPlayer, player.ToString().Contains(line, StringComparison.Ordinal));
        Assert.Equal(toPlain, plain.ToString().Contains(line, StringComparison.Ordinal));
        Assert.True(memory.Contains(line), "the log file's sinks still get every line");
    }

    [Fact]
    public void The_log_file_stamps_each_line_keeps_long_ones_whole_and_writing_allocates_nothing_once_warm()
    {
        string folder = Path.Combine(Path.GetTempPath(), "trackwright-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "trackwright.log");
        string longLine = new string('x', 600);
        try
        {
            // The sink is disposed at the end of this block, before the file is read and the
            // folder deleted.
            using (var sink = new FileLogSink(path))
            {
                sink.Write("Car need to go Backward");
                sink.Write(longLine);
                Assert.Equal(0, Allocations.Quietest(3, () =>
                {
                    for (int i = 0; i < 200; i++) sink.Write("Car need to go Backward");
                }));
            }
            string[] lines = File.ReadAllLines(path);
            // That is 2 lines plus 3 windows of 200 writes, so changing either number changes this
            // total.
            Assert.Equal(602, lines.Length);
            // The unescaped dots in the time match any separator.
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d.\d\d.\d\d\.\d{3} Car need to go Backward$", lines[0]);
            Assert.EndsWith(" " + longLine, lines[1]);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
