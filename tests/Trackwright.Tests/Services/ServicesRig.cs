/*
 * Hosts a headless world for the service tests and hands out the objects and widgets they need.
 * The install step adds the audio system, then the app services, then whatever the test passes in,
 * so a test's own install runs with both already added. Sliders and toggles share one canvas,
 * created on first use.
 */
using Trackwright.Engine;

namespace Trackwright.Tests.Services;

/// <summary>A headless world at 60 frames a second with a silent audio back end the tests read the global volume from.</summary>
sealed class ServicesRig : IDisposable
{
    public ServicesRig(float frameTime = 1f / 60f, Action<World>? install = null, string? dataFolder = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = frameTime,
            DataFolder = dataFolder,
            Install = w =>
            {
                // Runs while the host is being constructed, so Host and World are not set yet and
                // only w can be used.
                w.AddSystem(new AudioSystem(w, Backend));
                w.AddSystem(Services = new AppServices(w.Log));
                install?.Invoke(w);
            },
        });
    }

    public SilentAudioBackend Backend { get; } = new();
    public AppServices Services { get; private set; } = null!;
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public float Output => Backend.MasterVolume;

    public SceneObject Object(string name = "object") => new(World, name);

    public Slider Slider() => UIFactory.CreateSlider(Canvas(), "Slider", UIFactory.Center, default, new(200f, 20f));

    public Toggle Toggle(bool isOn) => UIFactory.CreateToggle(Canvas(), "Toggle", "Sound", UIFactory.Center, default, new(200f, 40f), isOn);

    SceneObject Canvas() => _canvas ??= UIFactory.CreateCanvas(World, "Canvas").SceneObject;
    SceneObject? _canvas;

    public void Dispose() => Host.Dispose();
}
