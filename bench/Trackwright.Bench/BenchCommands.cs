namespace Trackwright.Bench;

static class BenchCommands
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: bench <engine|physics|tracks|race|shot|frames|ads|feed-server|ad-shot> [options]");
            return 2;
        }
        var options = BenchArgs.Parse(args.AsSpan(1));
        try
        {
            return args[0] switch
            {
                "engine" => EngineBench.Run(options),
                "race" => RaceBench.Run(options),
                "physics" => options.Has("flat") ? PhysicsBench.Run(options) : TrackPhysicsBench.Run(options),
                "tracks" => TracksBench.Run(options),
                "shot" => ShotBench.Run(options),
                "frames" => FramesBench.Run(options),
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

    static int Unknown(string command)
    {
        Console.Error.WriteLine($"unknown bench command '{command}'");
        return 2;
    }
}
