using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Puts the game into a world: every scene under its name and build index. Indexes 0 to 3 belong to the boot
/// page, the consent page, the splash and the menu; the race scenes follow from <see cref="FirstTrackIndex"/>
/// in the order of the track catalogue.
/// </summary>
public static class TrackwrightGame
{
    public const int BootIndex = 0, ConsentIndex = 1, SplashIndex = 2, MenuIndex = 3;
    public const int FirstTrackIndex = 4;

    // Read and checked once per process: every world (and every restart of a race) shares the same definitions,
    // so their worked-out geometry is shared too.
    static readonly Lazy<IReadOnlyList<TrackDefinition>> Catalogue = new(() => TrackCatalog.LoadAll());

    /// <summary>The tracks, in menu order: track i is the scene with build index <see cref="FirstTrackIndex"/> + i.</summary>
    public static IReadOnlyList<TrackDefinition> Tracks => Catalogue.Value;

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Install(world, Tracks);
    }

    /// <summary>Registers the boot chain, the menu and the race scenes of the given tracks (tests pass their own).</summary>
    public static void Install(World world, IReadOnlyList<TrackDefinition> tracks)
    {
        world.Scenes.Register(BootScene.Name, BootIndex, BootScene.Build);
        world.Scenes.Register(ConsentScene.Name, ConsentIndex, ConsentScene.Build);
        world.Scenes.Register(SplashScene.Name, SplashIndex, SplashScene.Build);
        world.Scenes.Register(MenuScene.Name, MenuIndex, w => MenuScene.Build(w, tracks));
        for (int i = 0; i < tracks.Count; i++)
        {
            TrackDefinition track = tracks[i];
            world.Scenes.Register(track.SceneName, FirstTrackIndex + i, w => RaceScene.Build(w, track));
        }
    }
}
