/*
 * Boots a headless world with one TesselSdk whose providers are fakes, for tests that check what
 * the mediator asks of them. The order matters: prepare sets up the fakes, the install callback
 * puts them and the development flag into the world, and the boot scene then adds the mediator and
 * runs configure.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

/// <summary>A headless world whose first scene carries a mediator over fake providers.</summary>
sealed class MediatorRig : IDisposable
{
    public readonly FakeProviders Fakes = new();
    public readonly HeadlessHost Host;
    public readonly AddressRecorder Opened = new();
    public TesselSdk Sdk = null!;

    public MediatorRig(Action<TesselSdk>? configure = null, bool developmentBuild = false, bool fakes = true, Action<FakeProviders>? prepare = null)
    {
        prepare?.Invoke(Fakes);
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = 0.02f,
            Install = w =>
            {
                Opened.Install(w);
                w.Store.SetInt(AdsSettings.DevelopmentBuildKey, developmentBuild ? 1 : 0);
                if (fakes) Fakes.Install(w);
            },
        });
        Host.World.Scenes.Register("Boot", 0, w =>
        {
            Sdk = new SceneObject(w, "TesselSdk").AddComponent<TesselSdk>();
            // Runs inside the scene callback, so sequences and ids are in place before the
            // mediator's start-up requests.
            configure?.Invoke(Sdk);
        });
        Host.World.OpenSceneNow("Boot");
    }

    public static AdSequence Sequence(AdNetwork failOver, bool skipFirst, params AdNetwork[] networks)
    {
        var s = new AdSequence { failOver = failOver, skipFirst = skipFirst };
        s.adSequence.AddRange(networks);
        return s;
    }

    public IReadOnlyList<string> Lines => Host.LogLines.Lines;

    /// <summary>The log lines written from now on while <paramref name="act"/> runs.</summary>
    public List<string> LinesDuring(Action act)
    {
        // Counted first, so lines from start-up or earlier steps are left out.
        int before = Host.LogLines.Lines.Count;
        act();
        return Host.LogLines.Lines.Skip(before).ToList();
    }

    public void Dispose() => Host.Dispose();
}
