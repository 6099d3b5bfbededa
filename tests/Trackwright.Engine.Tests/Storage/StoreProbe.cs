using System.Diagnostics;
using System.Globalization;

namespace Trackwright.Engine.Tests;

/// <summary>Runs the store probe (tests/Trackwright.StoreProbe) as a separate process.</summary>
internal static class StoreProbe
{
    // A guard against a hung child, not a measure of speed.
    static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    public static Process Start(params string[] args) => Start(asNobody: false, args);

    /// <summary>
    /// As a user without rights to the test's files: root ignores file modes, so it drops to "nobody"
    /// for a probe that must meet a read-only file; anyone else meets the modes as they are.
    /// </summary>
    public static Process StartUnprivileged(params string[] args) => Start(asNobody: Environment.UserName == "root", args);

    static Process Start(bool asNobody, string[] args)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "store-probe", "Trackwright.StoreProbe.dll");
        Assert.True(File.Exists(probe), "the store probe was not copied next to the tests: " + probe);
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(asNobody ? "setpriv" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asNobody)
        {
            foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", host }) info.ArgumentList.Add(a);
            info.Environment["HOME"] = Path.GetTempPath();
        }
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(probe);
        foreach (string arg in args) info.ArgumentList.Add(arg);
        return Process.Start(info)!;
    }

    /// <summary>Runs the probe to its end and returns what it printed; fails the test on a non-zero exit.</summary>
    public static string Run(params string[] args) => Finish(Start(args), out _);

    /// <summary>Runs the probe without rights to the test's files; returns what it printed and what it logged.</summary>
    public static string RunUnprivileged(out string stderr, params string[] args) => Finish(StartUnprivileged(args), out stderr);

    static string Finish(Process started, out string logged)
    {
        using var process = started;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(HangGuard), "the store probe hung");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the store probe exited with {process.ExitCode}: {stderr.Result}");
        logged = stderr.Result;
        return stdout.Result.TrimEnd('\r', '\n');
    }

    public static string Bits(float value) =>
        BitConverter.SingleToInt32Bits(value).ToString("X8", CultureInfo.InvariantCulture);
}
