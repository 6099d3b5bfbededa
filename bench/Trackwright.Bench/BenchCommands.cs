/*
 * Dispatches the first argument to a bench command and returns its exit code. Run looks up the
 * options the command takes, parses the rest of the line against them, and only then starts the
 * command. Bad usage ends with a message on standard error and code 2, which keeps standard output
 * free for result lines.
 */
namespace Trackwright.Bench;

static class BenchCommands
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: bench <engine|physics|tracks|race|shot|frames|load|ads|feed-server|ad-shot> [options]");
            return 2;
        }
        // The try spans the command as well as the parsing, because commands throw
        // BenchArgsException for values out of range. Other exception types pass through to the
        // caller.
        try
        {
            // A misspelt option must stop the run: a script would otherwise measure something it never asked for.
            if (KnownOptions(args[0]) is not { } known) return Unknown(args[0]);
            var options = BenchArgs.Parse(args.AsSpan(1), args[0], known);
            // Each name here needs an entry in KnownOptions, or the check above rejects it before
            // this switch is reached; a name listed only there ends in Unknown.
            return args[0] switch
            {
                "engine" => EngineBench.Run(options),
                "race" => RaceBench.Run(options),
                "physics" => options.Has("flat") ? PhysicsBench.Run(options) : TrackPhysicsBench.Run(options),
                "tracks" => TracksBench.Run(options),
                "shot" => ShotBench.Run(options),
                "frames" => FramesBench.Run(options),
                "load" => LoadBench.Run(options),
                "ads" => AdsBench.Run(options),
                "feed-server" => FeedServerBench.Run(options),
                "ad-shot" => AdShotBench.Run(options),
                _ => Unknown(args[0]),
            };
        }
        catch (BenchArgsException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    // The window-opening commands share the race window's options.
    static readonly string[] WindowOptions = { "scene", "players", "drive", "data", "width", "height", "difficulty", "mode" };

    /// <summary>
    /// Null means the command does not exist, while an empty array, as for tracks, means it exists
    /// and takes no options. An option missing from its list is refused by Parse, even if the
    /// command reads it.
    /// </summary>
    static string[]? KnownOptions(string command) => command switch
    {
        "engine" => ["objects", "frames"],
        "race" => ["track", "mode", "players", "laps", "seed", "difficulty", "timeout", "log", "cars"],
        "physics" => ["flat", "bodies", "steps", "track"],
        "tracks" => [],
        // --page, --mode and --track only mean something for the menu scene; --race-page brings a race to one of its pages.
        "shot" => ["seconds", "out", "overlay", "quality", "page", "track", "race-page", .. WindowOptions],
        "frames" => ["seconds", "quality", "page", "track", .. WindowOptions],
        "load" => ["track", "players", "window", "warm", "dwell"],
        "ads" => ["sequence", "requests", "fill"],
        "feed-server" => ["port", "seconds"],
        "ad-shot" => ["format", "feed", "out", "seconds", "width", "height"],
        _ => null,
    };

    static int Unknown(string command)
    {
        Console.Error.WriteLine($"unknown bench command '{command}'");
        return 2;
    }
}
