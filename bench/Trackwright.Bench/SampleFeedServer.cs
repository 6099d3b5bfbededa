/*
 * Answers HTTP requests from a fixed set of documents held in memory. The constructor settles the
 * port, builds every document, starts the listener and hands it to Serve on a background task,
 * which takes one request at a time. The counters are the only fields that task changes, and
 * Dispose ends it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>The sample feed, ad switch and thumbnails served on 127.0.0.1 (and nowhere else) until disposed.</summary>
sealed class SampleFeedServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Dictionary<string, (byte[] Body, string Type)> _documents;
    readonly CancellationTokenSource _stop = new();
    readonly Task _serving;
    /// <summary>
    /// Written by the serving task and read from other threads, hence the interlocked and volatile
    /// access.
    /// </summary>
    int _answered, _missing;

    public SampleFeedServer(int port)
    {
        // Port 0 asks for a free one. The address must be known before the feed is built, since
        // the feed contains the thumbnail links.
        Port = port == 0 ? FreePort() : port;
        BaseUrl = $"http://127.0.0.1:{Port}";
        byte[] feed = Encoding.UTF8.GetBytes(SampleFeed.Feed(BaseUrl));
        _documents = new()
        {
            [AdsSettings.FeedPathGoogle] = (feed, "text/xml; charset=utf-8"),
            [AdsSettings.FeedPathApple] = (feed, "text/xml; charset=utf-8"),
            [AdsSettings.SwitchPath] = (Encoding.UTF8.GetBytes(SampleFeed.Switch()), "text/xml; charset=utf-8"),
        };
        for (int i = 1; i <= SampleFeed.Games.Length; i++) _documents[$"/thumbs/{i}.png"] = (SampleFeed.Thumbnail(i), "image/png");
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseUrl { get; }
    public int Answered => Volatile.Read(ref _answered);
    public int Missing => Volatile.Read(ref _missing);

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Cancellation or a closed listener ends the loop here.
            try { ctx = await _listener.GetContextAsync().WaitAsync(_stop.Token); }
            catch (Exception) { return; }
            string path = ctx.Request.Url?.AbsolutePath ?? "";
            // A failure while replying, such as a client that hangs up, drops that request and the
            // loop goes on.
            try
            {
                if (_documents.TryGetValue(path, out var doc))
                {
                    ctx.Response.ContentType = doc.Type;
                    ctx.Response.ContentLength64 = doc.Body.Length;
                    await ctx.Response.OutputStream.WriteAsync(doc.Body);
                    Interlocked.Increment(ref _answered);
                }
                else
                {
                    ctx.Response.StatusCode = 404;
                    Interlocked.Increment(ref _missing);
                }
                ctx.Response.Close();
            }
            catch (Exception) { }
        }
    }

    static int FreePort()
    {
        // Binding to port 0 lets the system choose an unused port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling first releases the waiting loop; the task then gets up to a second to end.
        _stop.Cancel();
        try { _listener.Close(); } catch (Exception) { }
        try { _serving.Wait(1000); } catch (Exception) { }
    }
}
