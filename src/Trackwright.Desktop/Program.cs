using Trackwright;
using Trackwright.Engine;

// The desktop game: one window running the game's scenes from the boot page on, nothing else lives here.

if (DesktopHost.FindDisplayProblem() is { } problem)
{
    Console.Error.WriteLine(problem);
    return DesktopHost.ExitNoDisplay;
}

try
{
    _ = TrackwrightGame.Tracks;
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
{
    Console.Error.WriteLine("Trackwright cannot read its track files: " + e.Message);
    return 6;
}

AudioClips.Warm();
using var host = new DesktopHost(new DesktopHostOptions
{
    Install = world =>
    {
        world.AddSystem(new AudioSystem(world, RaylibAudioBackend.OpenOrSilent(world.Log), ownsBackend: true));
        TrackwrightGame.Install(world);
    },
    FirstScene = BootScene.Name,
});
host.Services = new AppServices(host.World.Log);
host.World.AddSystem(host.Services);
return host.Run();
