/*
 * Gives the web request tests a live HTTP peer whose replies, stalls and broken bodies they script
 * themselves. The constructor binds a port and starts AcceptLoop in the background, which passes
 * each request to Handle on its own task, so a stalled handler does not hold up the next request.
 * Routes are looked up per request, so a test may map them after construction. Dispose cancels the
 * token that handlers receive and then closes the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Trackwright.Engine.Tests;

/// <summary>A real HTTP server on 127.0.0.1 with a free port, serving handlers mapped by path.</summary>
sealed class LocalHttpServer : IDisposable
{
    readonly HttpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<string, Func<HttpListenerContext, CancellationToken, Task>> _routes = new();
    int _hits;

    public int Port { get; }
    public int Hits => Volatile.Read(ref _hits);
    public CancellationToken Stopping => _stop.Token;

    public LocalHttpServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            // Another process can take the port between the probe and Start, so a failed start
            // tries a fresh port; the eleventh failure is thrown.
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                Port = port;
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Map(string path, Func<HttpListenerContext, CancellationToken, Task> handler) => _routes[path] = handler;

    public void MapBody(string path, byte[] body, string contentType) =>
        Map(path, (ctx, ct) => Send(ctx, body, contentType, ct));

    public static async Task Send(HttpListenerContext ctx, byte[] body, string contentType, CancellationToken ct)
    {
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body, ct);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port, which is read back before the probe
    /// lets it go.
    /// </summary>
    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            // Closing the listener makes the pending wait throw, and that is how the loop leaves a
            // wait that the token does not interrupt.
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    async Task Handle(HttpListenerContext ctx)
    {
        // Counted before the route lookup, so requests answered with 404 also show in Hits.
        Interlocked.Increment(ref _hits);
        try
        {
            if (_routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out var handler)) await handler(ctx, _stop.Token);
            else ctx.Response.StatusCode = 404;
        }
        catch
        {
            // The client went away or the server is stopping; nothing to report.
        }
        finally
        {
            try { ctx.Response.Close(); } catch { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Close(); } catch { }
    }
}
