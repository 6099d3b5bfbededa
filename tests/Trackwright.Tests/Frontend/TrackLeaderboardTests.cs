/*
 * Follows the leaderboard on the track page from the stored records to the shown names. The store
 * is filled with a time trial and two boards before the menu opens on the first track; stepping
 * the carousel must then refill the same LeaderboardSystem from the second track's board.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Frontend;

/// <summary>The track page's best times in a time trial: the selected track's records, following the carousel.</summary>
public class TrackLeaderboardTests
{
    /// <summary>
    /// Joins both name columns, cuts them at each closing colour tag and strips the opening tag and
    /// line ends, leaving bare names in shown order.
    /// </summary>
    static string Names(LeaderboardSystem lead) =>
        string.Join(" ", (lead.txt_OnLeaderboard_Name!.text + lead.txt_OnLeaderboard_Name2!.text)
            .Split("</color>", StringSplitOptions.RemoveEmptyEntries).Select(l => l.Replace("<color=#FFFFFFFF>", "").TrimEnd('\n')));

    [Fact]
    public void Back_from_a_time_trial_the_track_page_shows_the_tracks_records_and_follows_the_carousel()
    {
        string first = TrackwrightGame.Tracks[0].SceneName, second = TrackwrightGame.Tracks[1].SceneName;
        using var menu = new MenuRig(s =>
        {
            s.SetString("Which_GameMode", "TimeTrial");
            s.SetInt("HowManyPlayers", 1);
            s.SetInt("WeAreOnTrack", 1);
            s.SetInt("LastTableLoaded", 0);
            // SLOW is stored ahead of NEW, so the expected "NEW SLOW" proves sorting by time,
            // 41000 before 90000.
            s.SetString(first + "_Lead", "SLOW,90000,,90000,NEW,41000,,41000,");
            s.SetString(second + "_Lead", "ZIP,30000,,30000,");
        });
        menu.Host.Frames(3);
        Assert.Equal(MenuPages.Track, menu.Pages.CurrentPage);
        var lead = menu.World.Find("LeaderboardSystem")?.GetComponent<LeaderboardSystem>();
        Assert.NotNull(lead);
        Assert.Equal("NEW SLOW", Names(lead!));

        menu.Press("Btn_NextScene");
        Assert.Equal("ZIP", Names(lead!));
    }
}
