using System.Buffers;
using System.Net;
using System.Text;

namespace Trackwright.Engine;

/// <summary>
/// One GET of a document or a picture. It runs on a worker and the game thread polls it each frame
/// (<c>isDone</c>, <c>error</c>, <c>progress</c>); nothing here ever blocks the caller or throws at it.
/// Only http and https addresses are fetched; the body is capped in time and size.
/// </summary>
public sealed class WebRequest : IDisposable
{
    // One client for the whole process: a client per request would leak sockets under steady polling.
    static readonly HttpClient SharedClient = CreateClient();

    readonly WebRequestOptions _options;
    readonly bool _wantsPicture;
    readonly CancellationTokenSource? _cancel;
    readonly object _cancelGate = new();
    bool _cancelDisposed;

    volatile bool _done;
    volatile float _progress;
    volatile int _statusCode;
    string _error = "";
    string? _text;
    byte[] _bytes = Array.Empty<byte>();
    Picture? _picture;

    public string url { get; }

    /// <summary>True once the request has finished, well or not; every other result is final from then on.</summary>
    public bool isDone => _done;

    /// <summary>Empty while running and after success; otherwise why the request failed.</summary>
    public string error => _done ? _error : "";

    /// <summary>
    /// 0 to 1. It reaches 1 only when the request succeeded (and, for a picture, the picture decoded),
    /// so 1 always means the result is usable.
    /// </summary>
    public float progress => _progress;

    /// <summary>The HTTP status once the headers arrived; 0 when no response was received.</summary>
    public int statusCode => _statusCode;

    /// <summary>The body as text (charset from the response, UTF-8 otherwise); empty until done.</summary>
    public string text
    {
        get
        {
            if (!_done) return "";
            return _text ??= DecodeText(_bytes, null);
        }
    }

    /// <summary>The raw body; empty until done and after a failure.</summary>
    public byte[] bytes => _done ? _bytes : Array.Empty<byte>();

    /// <summary>The decoded picture of a picture request that succeeded; null otherwise.</summary>
    public Picture? picture => _done ? _picture : null;

    /// <summary>Starts fetching a document (XML, HTML, text).</summary>
    public static WebRequest Get(string? url, WebRequestOptions? options = null) => Start(url, options, wantsPicture: false);

    /// <summary>Starts fetching a PNG or JPEG picture, decoded on the worker.</summary>
    public static WebRequest GetPicture(string? url, WebRequestOptions? options = null) => Start(url, options, wantsPicture: true);

    static WebRequest Start(string? url, WebRequestOptions? options, bool wantsPicture)
    {
        options ??= WebRequestOptions.Default;
        string refusal = CheckAddress(url, out Uri? uri);
        if (uri == null) return new WebRequest(url ?? "", options, wantsPicture, refusal);

        var request = new WebRequest(uri.AbsoluteUri, options, wantsPicture, null);
        try
        {
            _ = Task.Run(() => request.RunAsync(uri));
        }
        catch (Exception e)
        {
            request.Finish(0, "Request could not start: " + e.Message);
        }
        return request;
    }

    WebRequest(string url, WebRequestOptions options, bool wantsPicture, string? immediateError)
    {
        this.url = url;
        _options = options;
        _wantsPicture = wantsPicture;
        if (immediateError != null)
        {
            _error = immediateError;
            _done = true;
        }
        else
        {
            _cancel = new CancellationTokenSource();
        }
    }

    /// <summary>Stops the request; it then ends with a "cancelled" error. Harmless after it finished.</summary>
    public void Cancel()
    {
        lock (_cancelGate)
            if (_cancel != null && !_cancelDisposed) _cancel.Cancel();
    }

    public void Dispose() => Cancel();

    static string CheckAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return "Refused address: empty";
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed)) return "Refused address: not an absolute address";
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return $"Refused address: scheme \"{parsed.Scheme}\" is not http or https";
        if (string.IsNullOrEmpty(parsed.Host)) return "Refused address: no host";
        uri = parsed;
        return "";
    }

    async Task RunAsync(Uri uri)
    {
        CancellationToken token = _cancel!.Token;
        int status = 0;
        try
        {
            using var timeout = new CancellationTokenSource(_options.Timeout);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, timeout.Token);
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await SharedClient
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            _statusCode = status;
            if (!response.IsSuccessStatusCode)
            {
                Finish(status, $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
                return;
            }

            long? announced = response.Content.Headers.ContentLength;
            if (announced > _options.MaxBytes)
            {
                Finish(status, TooLarge());
                return;
            }

            byte[]? body = await ReadBodyAsync(response.Content, announced, linked.Token).ConfigureAwait(false);
            if (body == null)
            {
                Finish(status, TooLarge());
                return;
            }
            Succeed(status, body, response.Content.Headers.ContentType?.CharSet);
        }
        catch (OperationCanceledException)
        {
            Finish(status, token.IsCancellationRequested
                ? "Request cancelled"
                : $"Request timed out after {_options.Timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            Finish(status, "Connection failed: " + e.Message);
        }
        catch (Exception e)
        {
            Finish(status, "Request failed: " + e.Message);
        }
        finally
        {
            lock (_cancelGate)
            {
                _cancelDisposed = true;
                _cancel.Dispose();
            }
        }
    }

    string TooLarge() => $"Response larger than the limit of {_options.MaxBytes} bytes";

    // Returns null as soon as the body passes the limit, so a server that never stops cannot fill memory.
    async Task<byte[]?> ReadBodyAsync(HttpContent content, long? announced, CancellationToken token)
    {
        using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        int initial = (int)Math.Min(announced ?? 16 * 1024, _options.MaxBytes);
        using var body = new MemoryStream(Math.Max(initial, 0));
        byte[] buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            long total = 0;
            while (true)
            {
                int read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
                if (read == 0) break;
                total += read;
                if (total > _options.MaxBytes) return null;
                body.Write(buffer, 0, read);
                if (announced > 0) ReportTransfer(total, announced.Value);
            }
            return body.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // Held just under 1 while transferring: 1 is kept for "finished and usable".
    void ReportTransfer(long read, long total) => _progress = Math.Min(0.99f, (float)((double)read / total));

    void Succeed(int status, byte[] body, string? charset)
    {
        if (_wantsPicture)
        {
            Picture? decoded = PictureDecoder.Decode(body, _options.MaxPictureSide, out string decodeError);
            if (decoded == null)
            {
                Finish(status, decodeError);
                return;
            }
            _picture = decoded;
        }
        else
        {
            _text = DecodeText(body, charset);
        }
        _bytes = body;
        _progress = 1f;
        Finish(status, "");
    }

    void Finish(int status, string failure)
    {
        _statusCode = status;
        _error = failure;
        _done = true;
    }

    static string DecodeText(byte[] body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { }
        }
        using var reader = new StreamReader(new MemoryStream(body, writable: false), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxResponseHeadersLength = 64,
        };
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Trackwright/1.0");
        return client;
    }
}
