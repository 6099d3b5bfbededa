using Trackwright;
using Trackwright.Engine;

// The desktop game: one window running the game's scenes, nothing else lives here.

if (DesktopHost.FindDisplayProblem() is { } problem)
{
    Console.Error.WriteLine(problem);
    return DesktopHost.ExitNoDisplay;
}

string firstScene;
try
{
    firstScene = TrackwrightGame.Tracks[0].SceneName;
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
    FirstScene = firstScene,
});
host.Services = new AppServices(host.World.Log);

// Until the menu exists the game drops straight into a one-player Arcade race on the first track.
FirstRunChoices.WriteMissing(host.World.Store, CarCatalog.Templates.Count);

return host.Run();
