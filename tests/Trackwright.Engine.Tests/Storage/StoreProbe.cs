using System.Diagnostics;
using System.Globalization;

namespace Trackwright.Engine.Tests;

/// <summary>Runs the store probe (tests/Trackwright.StoreProbe) as a separate process.</summary>
internal static class StoreProbe
{
    // A guard against a hung child, not a measure of speed.
    static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    public static Process Start(params string[] args)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "store-probe", "Trackwright.StoreProbe.dll");
        Assert.True(File.Exists(probe), "the store probe was not copied next to the tests: " + probe);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(probe);
        foreach (string arg in args) info.ArgumentList.Add(arg);
        return Process.Start(info)!;
    }

    /// <summary>Runs the probe to its end and returns what it printed; fails the test on a non-zero exit.</summary>
    public static string Run(params string[] args)
    {
        using var process = Start(args);
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(HangGuard), "the store probe hung");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the store probe exited with {process.ExitCode}: {stderr.Result}");
        return stdout.Result.TrimEnd('\r', '\n');
    }

    public static string Bits(float value) =>
        BitConverter.SingleToInt32Bits(value).ToString("X8", CultureInfo.InvariantCulture);
}
