/*
 * Builds the fixture that the source and spatial tests share: a headless host whose world runs an
 * audio system over a silent back end. A test places sources and listeners through the rig, steps
 * frames on the host, then compares what a source reports with what its voice was last given.
 * Disposing the rig disposes the host.
 */
using System.Numerics;

namespace Trackwright.Engine.Tests.Audio;

/// <summary>A headless world whose audio plays through a silent back end the test can look into.</summary>
sealed class AudioRig : IDisposable
{
    public AudioRig(float frameTime = 0.02f)
    {
        Backend = new SilentAudioBackend();
        // Backend has to be set before the host is built, because the install callback reads it,
        // and the lookup of AudioSystem below relies on that callback having run.
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = frameTime,
            Install = w => w.AddSystem(new AudioSystem(w, Backend)),
        });
        Audio = World.GetSystem<AudioSystem>()!;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SilentAudioBackend Backend { get; }
    public AudioSystem Audio { get; }

    public AudioSource Source(SoundClip? clip = null, Vector3 position = default, string name = "source")
    {
        var o = new SceneObject(World, name);
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    public AudioListener Listener(Vector3 position = default, float yawDegrees = 0f)
    {
        var o = new SceneObject(World, "listener");
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
        return o.AddComponent<AudioListener>();
    }

    /// <summary>What the back end was last told about the source's main voice.</summary>
    public SilentVoice MainVoice(AudioSource s) =>
        Backend.TryGetVoice(s.MainVoice, out var v) ? v : throw new Xunit.Sdk.XunitException("the source has no live voice");

    public SilentVoice OneShotVoice(AudioSource s, int index) =>
        Backend.TryGetVoice(s.OneShotVoice(index), out var v) ? v : throw new Xunit.Sdk.XunitException("the one-shot has no live voice");

    public void Dispose() => Host.Dispose();
}
