using System.Net;
using System.Text;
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
        string baseUrl = $"http://127.0.0.1:{port}";
        var documents = new Dictionary<string, (byte[] Body, string Type)>
        {
            [AdsSettings.FeedPathGoogle] = (Encoding.UTF8.GetBytes(SampleFeed.Feed(baseUrl)), "text/xml; charset=utf-8"),
            [AdsSettings.FeedPathApple] = (Encoding.UTF8.GetBytes(SampleFeed.Feed(baseUrl)), "text/xml; charset=utf-8"),
            [AdsSettings.SwitchPath] = (Encoding.UTF8.GetBytes(SampleFeed.Switch()), "text/xml; charset=utf-8"),
        };
        for (int i = 1; i <= SampleFeed.Games.Length; i++) documents[$"/thumbs/{i}.png"] = (SampleFeed.Thumbnail(i), "image/png");

        using var listener = new HttpListener();
        listener.Prefixes.Add(baseUrl + "/");
        try { listener.Start(); }
        catch (HttpListenerException e)
        {
            Console.Error.WriteLine($"feed-server cannot listen on {baseUrl}: {e.Message}");
            return 1;
        }
        Console.Error.WriteLine($"feed-server on {baseUrl}: set \"{AdsSettings.FeedHostKey}\" and \"{AdsSettings.SwitchHostKey}\" to {baseUrl}");

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        if (seconds > 0) stop.CancelAfter(TimeSpan.FromSeconds(seconds));
        int answered = 0, missing = 0;
        var serving = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync().WaitAsync(stop.Token); }
                catch (Exception) { return; }
                string path = ctx.Request.Url?.AbsolutePath ?? "";
                if (documents.TryGetValue(path, out var doc))
                {
                    ctx.Response.ContentType = doc.Type;
                    ctx.Response.ContentLength64 = doc.Body.Length;
                    try { await ctx.Response.OutputStream.WriteAsync(doc.Body); } catch (Exception) { }
                    Interlocked.Increment(ref answered);
                }
                else
                {
                    ctx.Response.StatusCode = 404;
                    Interlocked.Increment(ref missing);
                }
                try { ctx.Response.Close(); } catch (Exception) { }
            }
        });
        serving.Wait();
        Json.Print(new { port, feed = baseUrl + AdsSettings.FeedPathGoogle, @switch = baseUrl + AdsSettings.SwitchPath, answered, missing });
        return 0;
    }
}
