/*
 * Runs a local HTTP server beside a headless world, so that tests can serve promotional XML and
 * pictures to components over real requests. The constructor points the feed and switch host
 * settings at the server and opens an empty scene. A test then maps its XML with Feed or Switch,
 * puts a component in the scene with Add and drives frames with Until. The request handlers count
 * hits as they answer, and the test reads the counts back between frames.
 */
using System.Diagnostics;
using System.Text;
using Trackwright;
using Trackwright.Engine;
using Trackwright.Engine.Tests;

namespace Trackwright.Tests.Ads;

/// <summary>A feed server on 127.0.0.1 and a headless world pointed at it.</summary>
sealed class FeedRig : IDisposable
{
    public const string Self = AppServices.DefaultBundleIdentifier;

    public readonly LocalHttpServer Server = new();
    public readonly HeadlessHost Host;
    public readonly AddressRecorder Opened = new();
    /// <summary>
    /// Raised in the request handlers, which need not run on the test's thread, hence Interlocked
    /// for the increments and Volatile for the reads.
    /// </summary>
    int _feedHits, _switchHits;

    /// <summary>
    /// With withHost false the server still runs, but neither host setting is written, so the world
    /// has no address from this rig.
    /// </summary>
    public FeedRig(bool withHost = true)
    {
        // Server and Opened are set by field initialisers, so both exist when the install callback
        // uses them.
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = 0.02f,
            Install = w =>
            {
                Opened.Install(w);
                if (!withHost) return;
                w.Store.SetString(AdsSettings.FeedHostKey, Server.Url(""));
                w.Store.SetString(AdsSettings.SwitchHostKey, Server.Url(""));
            },
        });
        Host.World.Scenes.Register("Empty", 0, _ => { });
        Host.World.OpenSceneNow("Empty");
        Thumb("/t/1.png", Png(200, 30, 30));
        Thumb("/t/2.png", Png(30, 200, 30));
        Thumb("/t/3.png", Png(30, 30, 200));
    }

    public int FeedHits => Volatile.Read(ref _feedHits);
    public int SwitchHits => Volatile.Read(ref _switchHits);

    public static byte[] Png(byte r, byte g, byte b) => TestPictures.Png(4, 4, (_, _) => (r, g, b, 255));

    public void Thumb(string path, byte[] body) => Server.MapBody(path, body, "image/png");

    public void Feed(string xml) => Server.Map(AdsSettings.FeedPathGoogle, async (ctx, ct) =>
    {
        // Counted before the answer goes out, so a test that sees the hit can't assume the
        // component has received the XML yet.
        Interlocked.Increment(ref _feedHits);
        await LocalHttpServer.Send(ctx, Encoding.UTF8.GetBytes(xml), "text/xml", ct);
    });

    public void Switch(string xml) => Server.Map(AdsSettings.SwitchPath, async (ctx, ct) =>
    {
        Interlocked.Increment(ref _switchHits);
        await LocalHttpServer.Send(ctx, Encoding.UTF8.GetBytes(xml), "text/xml", ct);
    });

    /// <summary>A feed of entries (id, title, link), each with the thumbnail /t/{id}.png.</summary>
    public string FeedXml(int count, params (int id, string text, string link)[] entries)
    {
        // The count is written as given and need not match the number of entries. Texts and links
        // go in as they are, so they must already be valid XML content.
        var sb = new StringBuilder($"<games><count id=\"{count}\"/>");
        foreach (var (id, text, link) in entries)
            sb.Append($"<game id=\"{id}\"><promoText>{text}</promoText><thumbURL>{Server.Url($"/t/{id}.png")}</thumbURL><Link>{link}</Link></game>");
        return sb.Append("</games>").ToString();
    }

    public static string Other(int n) => "https://store.example.org/details?id=com.maker.game" + n;

    /// <summary>A scene object under a canvas, with a canvas group, carrying a component set up by <paramref name="setup"/>.</summary>
    public T Add<T>(Action<T>? setup = null, int canvasOrder = 0) where T : Component, new()
    {
        var canvas = UIFactory.CreateCanvas(Host.World, typeof(T).Name + "Canvas", canvasOrder);
        var obj = new SceneObject(Host.World, typeof(T).Name, canvas.Transform);
        // Kept inactive until the component is configured, so that it first becomes active with
        // its setup in place.
        obj.SetActive(false);
        obj.AddComponent<CanvasGroup>().alpha = 0f;
        var c = obj.AddComponent<T>();
        // Set before setup runs, so a test can still choose another timeout.
        if (c is PromoComponent promo) promo.timeoutSeconds = 1f;
        setup?.Invoke(c);
        obj.SetActive(true);
        return c;
    }

    /// <summary>Runs frames in real time (the server answers in real time) until the condition holds.</summary>
    public bool Until(Func<bool> condition, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        // The condition is checked before the first frame, so one that already holds returns true
        // without running any.
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Frames for a while in real time, for checks that something does not happen.</summary>
    public void Idle(double seconds) => Until(() => false, seconds);

    public int Count(string line) => Host.LogLines.Lines.Count(l => l == line);

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
    }
}
