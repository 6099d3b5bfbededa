/*
 * Runs WebRequest against a real local server and checks what a caller sees once the request ends:
 * error, status, progress, text, bytes and picture. A typical test maps a handler on the server,
 * starts a request, waits in Finished until isDone, and reads the results. Failures are expected
 * to arrive through error and not as exceptions. xUnit creates a new instance of the class for
 * each test case, so routes and the hit count start fresh, and Dispose stops the server and
 * releases handlers that are still waiting.
 */
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Trackwright.Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    readonly LocalHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    // Polls the way a timed sequence does; the bound only stops a broken request from hanging the run.
    static async Task<WebRequest> Finished(WebRequest request)
    {
        var watch = Stopwatch.StartNew();
        // isDone is the only signal polled, so the results are read only after the request has
        // ended, whether it succeeded or failed.
        while (!request.isDone)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the request never finished");
            await Task.Delay(5);
        }
        return request;
    }

    /// <summary>
    /// The same word is sent in different encodings: é is one byte in Latin-1 and two in UTF-8. The
    /// third row names no charset and starts with a byte order mark, which has to disappear from
    /// the text.
    /// </summary>
    public static TheoryData<string, byte[], string> Documents => new()
    {
        { "text/xml; charset=utf-8", Encoding.UTF8.GetBytes("<games><count id=\"3\"/>Café</games>"), "<games><count id=\"3\"/>Café</games>" },
        { "text/plain; charset=iso-8859-1", Encoding.Latin1.GetBytes("Café"), "Café" },
        { "text/plain", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("Café")).ToArray(), "Café" },
        { "application/octet-stream", Array.Empty<byte>(), "" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public async Task A_document_arrives_as_text_and_bytes(string contentType, byte[] body, string expected)
    {
        _server.MapBody("/doc", body, contentType);

        using WebRequest request = await Finished(WebRequest.Get(_server.Url("/doc")));

        Assert.Equal("", request.error);
        Assert.Equal(200, request.statusCode);
        Assert.Equal(1f, request.progress);
        Assert.Equal(expected, request.text);
        // The raw bytes stay exactly as sent, so a byte order mark dropped from the text is still
        // present here.
        Assert.Equal(body, request.bytes);
        Assert.Null(request.picture);
    }

    [Fact]
    public async Task A_png_picture_arrives_decoded()
    {
        byte[] png = TestPictures.Png(5, 4, (x, y) => ((byte)(x * 50), (byte)(y * 60), 200, 255));
        _server.MapBody("/thumb.png", png, "image/png");

        using WebRequest request = await Finished(WebRequest.GetPicture(_server.Url("/thumb.png")));

        Assert.Equal("", request.error);
        Assert.Equal(1f, request.progress);
        Assert.NotNull(request.picture);
        Assert.Equal((5, 4), (request.picture.Width, request.picture.Height));
        // The last pixel shows that both axes survived: 4 * 50 = 200 and 3 * 60 = 180.
        Assert.Equal(new byte[] { 200, 180, 200, 255 }, TestPictures.PixelAt(request.picture, 4, 3));
    }

    /// <summary>
    /// The server labels the file as plain binary data, so only its leading bytes can tell the
    /// decoder that it is a JPEG.
    /// </summary>
    [Fact]
    public async Task A_jpeg_picture_is_recognised_by_its_bytes_whatever_the_content_type()
    {
        _server.MapBody("/thumb", TestPictures.SolidJpeg8x8(76, 85, 255), "application/octet-stream");

        using WebRequest request = await Finished(WebRequest.GetPicture(_server.Url("/thumb")));

        Assert.Equal("", request.error);
        Assert.Equal((8, 8), (request.picture!.Width, request.picture.Height));
    }

    /// <summary>
    /// The transfer itself succeeds and the content type claims a PNG; it is the decoding that
    /// fails, and this must surface as a request error with progress short of 1.
    /// </summary>
    [Fact]
    public async Task A_body_that_is_no_picture_fails_the_picture_request()
    {
        _server.MapBody("/thumb.png", "<html>gone</html>"u8.ToArray(), "image/png");

        using WebRequest request = await Finished(WebRequest.GetPicture(_server.Url("/thumb.png")));

        Assert.NotEqual("", request.error);
        Assert.Null(request.picture);
        Assert.True(request.progress < 1f);
    }

    /// <summary>
    /// The server sends a body with the error status, but the caller must not mistake that page for
    /// the document, so text stays empty.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task An_http_error_status_is_an_error_with_the_status(int status)
    {
        _server.Map("/missing", async (ctx, ct) =>
        {
            ctx.Response.StatusCode = status;
            await LocalHttpServer.Send(ctx, "error page"u8.ToArray(), "text/html", ct);
        });

        using WebRequest request = await Finished(WebRequest.Get(_server.Url("/missing")));

        Assert.Equal(status, request.statusCode);
        Assert.Contains(status.ToString(), request.error);
        Assert.Equal("", request.text);
        Assert.True(request.progress < 1f);
    }

    /// <summary>
    /// No route is mapped here, so the reply comes from the server's own fallback; this also fixes
    /// how the error text begins.
    /// </summary>
    [Fact]
    public async Task An_unknown_path_of_the_test_server_is_a_404()
    {
        using WebRequest request = await Finished(WebRequest.Get(_server.Url("/nothing-here")));

        Assert.Equal(404, request.statusCode);
        Assert.StartsWith("HTTP 404", request.error);
    }

    /// <summary>
    /// The two cases show that the timeout covers the whole exchange and not just the wait for
    /// headers.
    /// </summary>
    [Theory]
    [InlineData("before headers")]
    [InlineData("in the middle of the body")]
    public async Task A_stalling_server_times_out(string where)
    {
        _server.Map("/stall", async (ctx, ct) =>
        {
            if (where == "in the middle of the body")
            {
                // Announcing 1000 bytes and sending 10 leaves the client waiting in the middle of
                // the body for the other 990.
                ctx.Response.ContentLength64 = 1000;
                await ctx.Response.OutputStream.WriteAsync(new byte[10], ct);
                await ctx.Response.OutputStream.FlushAsync(ct);
            }
            // Waits until the server is disposed, whose token ends the delay.
            await Task.Delay(Timeout.Infinite, ct);
        });

        WebRequest request = WebRequest.Get(_server.Url("/stall"), new WebRequestOptions { Timeout = TimeSpan.FromMilliseconds(300) });
        // Get must return while the request is still running; a blocking call would already be
        // done here.
        Assert.False(request.isDone);
        await Finished(request);

        Assert.Contains("timed out", request.error);
        Assert.Equal("", request.text);
        // In the mid-body case 10 bytes had been sent, yet a partial body is not handed out.
        Assert.Empty(request.bytes);
    }

    [Fact]
    public async Task Cancelling_a_running_request_ends_it_with_an_error()
    {
        _server.Map("/stall", (ctx, ct) => Task.Delay(Timeout.Infinite, ct));
        WebRequest request = WebRequest.Get(_server.Url("/stall"));

        // Disposing a running request cancels it, and its state must stay readable afterwards,
        // since Finished and the error check still use it.
        request.Dispose();
        await Finished(request);

        Assert.Contains("cancelled", request.error);
        // Cancelling again after the end must do nothing, in particular not throw.
        request.Cancel();
    }

    [Fact]
    public async Task An_announced_length_over_the_default_limit_fails_without_reading_the_body()
    {
        var bodyAbandoned = new TaskCompletionSource();
        _server.Map("/big", async (ctx, ct) =>
        {
            // One byte over the limit in the length header is enough to refuse the reply before a
            // body byte is counted, hence the progress of 0 below.
            ctx.Response.ContentLength64 = WebRequestOptions.DefaultMaxBytes + 1;
            await WriteUntilTheClientLeaves(ctx, bodyAbandoned, ct);
        });

        using WebRequest request = await Finished(WebRequest.Get(_server.Url("/big")));

        Assert.Contains("larger than", request.error);
        Assert.Empty(request.bytes);
        Assert.Equal(0f, request.progress);
        // Completes only when a write on the server fails, which shows that the client dropped the
        // connection instead of leaving the body to run on.
        await bodyAbandoned.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public async Task An_endless_body_without_a_length_is_cut_off_at_the_limit()
    {
        var bodyAbandoned = new TaskCompletionSource();
        _server.Map("/endless", async (ctx, ct) =>
        {
            // Chunked sending announces no length, so the limit can only be enforced by counting
            // while reading. Chunks are 65,536 bytes, so the second one crosses 100,000.
            ctx.Response.SendChunked = true;
            await WriteUntilTheClientLeaves(ctx, bodyAbandoned, ct);
        });

        using WebRequest request = await Finished(WebRequest.Get(_server.Url("/endless"), new WebRequestOptions { MaxBytes = 100_000 }));

        Assert.Contains("larger than", request.error);
        await bodyAbandoned.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    /// <summary>
    /// The bound is inclusive. At 1001 bytes the result is empty and not the first 1000 bytes, so a
    /// caller never gets a silently shortened document.
    /// </summary>
    [Theory]
    [InlineData(1000, true)]
    [InlineData(1001, false)]
    public async Task The_limit_itself_is_allowed_one_byte_more_is_not(int size, bool accepted)
    {
        _server.Map("/sized", async (ctx, ct) =>
        {
            ctx.Response.SendChunked = true;
            await ctx.Response.OutputStream.WriteAsync(new byte[size], ct);
        });

        using WebRequest request = await Finished(WebRequest.Get(_server.Url("/sized"), new WebRequestOptions { MaxBytes = 1000 }));

        Assert.Equal(accepted, request.error == "");
        Assert.Equal(accepted ? size : 0, request.bytes.Length);
    }

    [Fact]
    public async Task A_compressed_body_is_limited_by_its_unpacked_size()
    {
        // The gzip stream must be closed to write its ending, while the memory stream has to stay
        // open because its Length is read later.
        var packed = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(new byte[2_000_000]);
        _server.Map("/packed", async (ctx, ct) =>
        {
            ctx.Response.AddHeader("Content-Encoding", "gzip");
            await LocalHttpServer.Send(ctx, packed.ToArray(), "text/xml", ct);
        });

        using WebRequest request = await Finished(WebRequest.Get(_server.Url("/packed"), new WebRequestOptions { MaxBytes = 100_000 }));

        // Confirms the premise: the packed size alone is under the limit, so the refusal must come
        // from counting unpacked bytes.
        Assert.True(packed.Length < 100_000);
        Assert.Contains("larger than", request.error);
    }

    /// <summary>
    /// Get has to return a request even for a timeout of minus five seconds, with the problem
    /// reported in error like other failures.
    /// </summary>
    [Fact]
    public async Task A_nonsensical_timeout_option_fails_the_request_instead_of_throwing()
    {
        _server.MapBody("/doc", "<games/>"u8.ToArray(), "text/xml");

        using WebRequest request = await Finished(WebRequest.Get(_server.Url("/doc"), new WebRequestOptions { Timeout = TimeSpan.FromSeconds(-5) }));

        Assert.NotEqual("", request.error);
    }

    /// <summary>
    /// Writes until a write fails. If the server is still running, the failure means the client has
    /// gone, and the waiting test is told. When the server itself is stopping, the filter lets the
    /// exception pass to Handle, which swallows it, and the test gets no signal.
    /// </summary>
    static async Task WriteUntilTheClientLeaves(HttpListenerContext ctx, TaskCompletionSource abandoned, CancellationToken ct)
    {
        var chunk = new byte[64 * 1024];
        try
        {
            while (!ct.IsCancellationRequested) await ctx.Response.OutputStream.WriteAsync(chunk, ct);
        }
        catch (Exception) when (!ct.IsCancellationRequested)
        {
            abandoned.TrySetResult();
        }
    }

    /// <summary>
    /// Refusal is decided from the address alone, before any network use, so these requests are
    /// done as soon as they are returned and the test need not wait. Relative and scheme-relative
    /// addresses, empty text and null are refused too.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1:{port}/Ads_iOS.xml")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/xml,<games/>")]
    [InlineData("//127.0.0.1:{port}/relative")]
    [InlineData("/Ads_iOS.xml")]
    [InlineData("not an address")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_http_and_https_fails_at_once_without_a_request(string? address)
    {
        // Attribute arguments must be constants, so the port is filled in at run time. It points
        // at the live server, where an HTTP request that slipped through would be counted.
        string? url = address?.Replace("{port}", _server.Port.ToString());

        using WebRequest request = WebRequest.Get(url);
        using WebRequest picture = WebRequest.GetPicture(url);

        foreach (WebRequest r in new[] { request, picture })
        {
            Assert.True(r.isDone);
            Assert.StartsWith("Refused address", r.error);
            Assert.Equal(0, r.statusCode);
            Assert.Equal(0f, r.progress);
        }
        Assert.Equal(0, _server.Hits);
    }

    [Fact]
    public async Task A_refused_connection_is_an_error()
    {
        int port;
        // Disposing the server frees its port, which leaves an address where a moment ago
        // something listened and now nothing does.
        using (var closed = new LocalHttpServer()) port = closed.Port;

        using WebRequest request = await Finished(WebRequest.Get($"http://127.0.0.1:{port}/gone"));

        Assert.NotEqual("", request.error);
        // Status 0 means that no HTTP response arrived at all.
        Assert.Equal(0, request.statusCode);
    }
}
