/*
 * Checks the shipped tracks as a set: their order, names, lap counts, leaderboards and the
 * differences that give each its character. These tests read the definitions and geometry that
 * ShippedTracks builds once and shares, so they must not alter them. The last test works on a
 * temporary folder of its own to show that LoadAll refuses duplicate scene names.
 */
using Trackwright.Content;

namespace Trackwright.Tests.Tracks;

public class TrackCatalogTests
{
    [Fact]
    public void The_shipped_tracks_load_in_menu_order_with_distinct_scene_names()
    {
        IReadOnlyList<TrackDefinition> tracks = ShippedTracks.All;
        // Compares element by element, so adding, renaming or reordering a track means changing
        // this list as well.
        Assert.Equal(["Track_Meadow", "Track_Canyon", "Track_Harbour", "Track_Speedway"], tracks.Select(t => t.SceneName));
        Assert.Equal(tracks.Count, tracks.Select(t => t.DisplayName).Distinct().Count());
        Assert.True(tracks[0].UnlockedAtStart, "the first track of the menu is playable on a fresh install");
        Assert.Contains(tracks, t => !t.UnlockedAtStart);
        Assert.All(tracks, t => Assert.Equal(3, t.LapCount));
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Default_leaderboards_hold_beatable_times_no_car_could_better(string scene)
    {
        TrackDefinition t = ShippedTracks.All.Single(x => x.SceneName == scene);
        TrackGeometry g = ShippedTracks.Geometry(scene);
        Assert.InRange(t.Leaderboard.Count, 3, 10);
        // Milliseconds for the whole race at a steady 3 units a second. Three laps of 100 units
        // give 100 seconds, or 100000, so scores there must lie between 105000 and 250000: slower
        // than flat out, yet within reach.
        float flatOut = t.LapCount * g.Length / 3f * 1000;
        Assert.All(t.Leaderboard, row => Assert.InRange(row.Score, flatOut * 1.05f, flatOut * 2.5f));
        Assert.Equal(t.Leaderboard.Count, t.Leaderboard.Select(r => r.Name).Distinct().Count());
    }

    [Fact]
    public void The_four_tracks_differ_in_character()
    {
        var g = ShippedTracks.All.ToDictionary(t => t.SceneName, t => ShippedTracks.Geometry(t.SceneName));
        float Climb(TrackGeometry x) => x.Waypoints.Max(p => p.Y) - x.Waypoints.Min(p => p.Y);
        float MaxBank(TrackGeometry x) => x.Definition.Points.Max(p => MathF.Abs(p.Bank));

        // Exactly one track may have jumps; which one is left open.
        Assert.Single(g.Values, x => x.Definition.Jumps.Count > 0);
        Assert.True(Climb(g["Track_Canyon"]) > 1.2f, "the canyon has real hills");
        Assert.True(MaxBank(g["Track_Speedway"]) >= 12f, "the speedway's corners are banked");
        // Says the speedway is the longest, by comparing its length with the greatest of all.
        Assert.Equal(g.Values.Max(x => x.Length), g["Track_Speedway"].Length);
        Assert.True(g["Track_Harbour"].Definition.Points.Average(p => p.Width) < g["Track_Meadow"].Definition.Points.Average(p => p.Width));
        Assert.True(Climb(g["Track_Meadow"]) < 1f && MaxBank(g["Track_Meadow"]) < 8f, "the starter is gentle");
    }

    [Fact]
    public void A_folder_with_two_tracks_of_one_scene_name_is_refused()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"tw-tracks-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // Both copies are the same shipped file, valid by itself, so the refusal must come
            // from having the two together.
            string source = Path.Combine(TrackCatalog.DefaultDirectory, "01_meadow.json");
            File.Copy(source, Path.Combine(dir, "a.json"));
            File.Copy(source, Path.Combine(dir, "b.json"));
            var e = Assert.Throws<InvalidDataException>(() => TrackCatalog.LoadAll(dir));
            // Tells this refusal apart from other InvalidDataExceptions, such as one for a broken
            // file.
            Assert.Contains("twice", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
