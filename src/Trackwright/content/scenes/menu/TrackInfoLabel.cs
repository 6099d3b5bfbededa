using System.Globalization;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>The line under the shown track's name: its laps and the best time on its leaderboard.</summary>
public sealed class TrackInfoLabel : Component
{
    public MainMenu? table;
    public IReadOnlyList<TrackDefinition> tracks = [];
    public Text? label;

    int _shown = -1;
    string _board = "";
    // Each track's leaderboard key, made once: the label looks the board up every frame.
    string[] _boardKeys = [];

    protected override void OnLateFrame()
    {
        if (table is null || label is null || (uint)table.CurrentScene >= (uint)tracks.Count) return;
        var track = tracks[table.CurrentScene];
        if (_boardKeys.Length != tracks.Count)
        {
            _boardKeys = new string[tracks.Count];
            for (int i = 0; i < tracks.Count; i++) _boardKeys[i] = tracks[i].SceneName + "_Lead";
        }
        string board = World.Store.GetString(_boardKeys[table.CurrentScene], "");
        if (table.CurrentScene == _shown && board == _board) return;
        _shown = table.CurrentScene;
        _board = board;
        string laps = track.LapCount == 1 ? "1 LAP" : track.LapCount.ToString(CultureInfo.InvariantCulture) + " LAPS";
        label.text = BestMilliseconds(board) is int best ? laps + "   -   RECORD " + TimeText.Leaderboard(best / 1000f) : laps;
    }

    /// <summary>The smallest total of a stored leaderboard (records of four fields, the total last); none when empty or unreadable.</summary>
    public static int? BestMilliseconds(string board)
    {
        string[] fields = board.Split(',');
        int? best = null;
        for (int i = 0; i + 3 < fields.Length; i += 4)
            if (int.TryParse(fields[i + 3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int total) && (best is null || total < best))
                best = total;
        return best;
    }
}
