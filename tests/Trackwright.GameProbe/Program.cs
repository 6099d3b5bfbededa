using System.Globalization;
using System.Text.Json;
using Trackwright;
using Trackwright.Engine;

// Usage: <data folder> <presses of Left on the volume slider> [screenshot.png]
// Opens the game on the menu as the desktop game does, but on the real audio device whatever it is, goes to
// the settings page, presses Left on the focused volume slider that many times, optionally saves the frame,
// quits, and prints what the slider, the audio manager, the store and the audio device hold as one JSON line.

if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int presses) || presses < 0)
{
    Console.Error.WriteLine("usage: <data folder> <left presses> [screenshot.png]");
    return 2;
}
string? screenshot = args.Length > 2 ? args[2] : null;

AudioClips.Warm();
var input = new SimulatedInputDevice();
RaylibAudioBackend? backend = null;
var result = new Dictionary<string, object?>();
using var host = new DesktopHost(new DesktopHostOptions
{
    Width = 1280, Height = 720, VSync = false, DataFolder = args[0], EchoLogToConsole = false,
    FixedFrameTime = 1f / 60f, InputDevice = input, FirstScene = MenuScene.Name,
    Install = world =>
    {
        backend = new RaylibAudioBackend(world.Log);
        world.AddSystem(new AudioSystem(world, backend, ownsBackend: true));
        TrackwrightGame.Install(world);
    },
});
host.Services = new AppServices(host.World.Log);
host.World.AddSystem(host.Services);
int frame = 0;
int end = 20 + presses * 4 + 10;
host.World.AddSystem(new Script(() =>
{
    var world = host.World;
    frame++;
    var slider = world.Find(SettingsPage.VolumeSliderName)?.GetComponent<Slider>();
    if (frame == 3) world.FindComponent<Menu_Manager>()?.GoToOtherPageWithHisNumber(MenuPages.Settings);
    if (frame == 8) result["focusedOnOpen"] = slider?.IsFocused ?? false;
    int k = frame - 12;
    if (k >= 0 && k < presses * 4)
    {
        if (k % 4 == 0) input.Press(KeyCode.LeftArrow);
        if (k % 4 == 2) input.Release(KeyCode.LeftArrow);
    }
    if (frame == end - 2 && screenshot is not null) host.CaptureScreenshot(screenshot);
    if (frame == end)
    {
        result["slider"] = slider?.value;
        result["manager"] = world.Find(SettingsPage.AudioManagerName)?.GetComponent<AudioManager>()?.volume;
        result["stored"] = world.Store.HasKey(AudioManager.VolumeKey) ? world.Store.GetFloat(AudioManager.VolumeKey) : null;
        result["output"] = AudioSystem.For(world).MasterVolume;
        result["device"] = backend is { IsAvailable: true } ? backend.DeviceMasterVolume : null;
        host.RequestQuit();
    }
}));
int code = host.Run();
Console.WriteLine(JsonSerializer.Serialize(result));
return code;

sealed class Script(Action everyFrame) : IWorldSystem
{
    public void LateFrame() => everyFrame();
}
