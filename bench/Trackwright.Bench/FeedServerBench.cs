using System.Net;
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// feed-server --port P [--seconds S]: serves the sample cross-promotion feed, the ad-switch document and the
/// thumbnails on 127.0.0.1 only, for pointing the game's feed and ad-switch hosts at ("http://127.0.0.1:P").
/// Runs until Ctrl+C or for S seconds, then prints how many requests it answered.
/// </summary>
static class FeedServerBench
{
    public static int Run(BenchArgs options)
    {
        int port = options.Int("port", 8765);
        float seconds = options.Float("seconds", 0f);
        if (port is < 1 or > 65535) throw new BenchArgsException("--port wants a number from 1 to 65535");
        SampleFeedServer server;
        try { server = new SampleFeedServer(port); }
        catch (HttpListenerException e)
        {
            Console.Error.WriteLine($"feed-server cannot listen on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }
        using (server)
        {
            Console.Error.WriteLine($"feed-server on {server.BaseUrl}: set \"{AdsSettings.FeedHostKey}\" and \"{AdsSettings.SwitchHostKey}\" to {server.BaseUrl}");
            using var stop = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
            if (seconds > 0) stop.CancelAfter(TimeSpan.FromSeconds(seconds));
            stop.Token.WaitHandle.WaitOne();
            Json.Print(new
            {
                port,
                feed = server.BaseUrl + AdsSettings.FeedPathGoogle,
                @switch = server.BaseUrl + AdsSettings.SwitchPath,
                answered = server.Answered,
                missing = server.Missing,
            });
        }
        return 0;
    }
}
