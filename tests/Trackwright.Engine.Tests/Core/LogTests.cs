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
        log.AddSink(new ConsoleLogSink { WarningsOnly = true, Output = player });
        log.AddSink(new ConsoleLogSink { Output = plain });
        var memory = new MemoryLogSink();
        log.AddSink(memory);

        log.Write(line);

        Assert.Equal(toPlayer, player.ToString().Contains(line, StringComparison.Ordinal));
        Assert.Equal(toPlain, plain.ToString().Contains(line, StringComparison.Ordinal));
        Assert.True(memory.Contains(line), "the log file's sinks still get every line");
    }
}
