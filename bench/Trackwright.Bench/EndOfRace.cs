using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>Scripted ends of a race: a car crosses the line after its last lap, and a time-trial name is signed.</summary>
static class EndOfRace
{
    /// <summary>The car of a slot crosses the finish line now, as if it had driven its last lap.</summary>
    public static void Finish(LapCounter laps, int slot)
    {
        if (laps.car[slot] is not { } tracker || laps.raceFinished[slot]) return;
        tracker.iLapCounter = laps.lapNumber + 1;
        laps.StartLineCrossed(tracker.SceneObject);
    }

    /// <summary>Signs the name on the name-entry page key by key, as a player would, and saves it.</summary>
    public static void SignAndSave(World world, string name)
    {
        var lead = world.FindComponent<LeaderboardSystem>() ?? throw new InvalidOperationException("no name entry in this scene");
        for (int i = 0; i < lead.MaxLetter; i++) lead.SupprLetter();
        foreach (char c in name) lead.TypeLetter(c.ToString());
        (world.Find("Btn_Validate")?.GetComponent<Button>() ?? throw new InvalidOperationException("no save button")).Press();
    }

    /// <summary>The leaderboard the front end writes on the first run, for a store that has none yet.</summary>
    public static void SeedLeaderboard(World world, string scene)
    {
        string key = scene + LeaderboardSystem.Suffix;
        if (world.Store.HasKey(key)) return;
        var track = TrackwrightGame.Tracks.FirstOrDefault(t => t.SceneName == scene);
        if (track is null) return;
        var value = new System.Text.StringBuilder();
        foreach (var row in track.Leaderboard) value.Append(row.Name).Append(',').Append(row.Score).Append(",,").Append(row.Score).Append(',');
        world.Store.SetString(key, value.ToString());
    }
}
