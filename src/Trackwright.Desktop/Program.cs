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

// Until the menu exists the game drops straight into a one-player Arcade race on the first track.
var store = host.World.Store;
if (!store.HasKey("Which_GameMode"))
{
    store.SetString("Which_GameMode", "Arcade");
    store.SetInt("HowManyPlayers", 1);
}
// The lap counter tells cars apart by name, so every slot needs a car of its own.
for (int slot = 0; slot < 4; slot++)
{
    string key = "Player_" + slot + "_CarLastSelection";
    if (!store.HasKey(key)) store.SetInt(key, slot % CarCatalog.Templates.Count);
}

return host.Run();
