/*
 * Builds the best-times display under a given panel: one LeaderboardSystem on a stretched child
 * object, with the text columns as children of that same object. Build sets the row limits and
 * then calls Block twice, and Block has Column make four texts side by side. The texts start empty
 * and are handed over through the component's fields; no times are written here.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The track page's best times: a <see cref="LeaderboardSystem"/> on "LeaderboardSystem" showing the selected
/// track's ten fastest in two blocks of five, refreshed as the carousel moves and whenever the panel shows.
/// </summary>
public static class TrackLeaderboard
{
    public const int Shown = 10, PerBlock = 5;

    public static LeaderboardSystem Build(SceneObject panel)
    {
        var obj = UIFactory.CreateStretch(panel, "LeaderboardSystem").SceneObject;
        var lead = obj.AddComponent<LeaderboardSystem>();
        lead.MaxScoreDisplay = Shown;
        lead.rowsPerBlock = PerBlock;
        lead.b_UpdateOnEnable = true;
        (lead.txt_OnLeaderboard_Position, lead.txt_OnLeaderboard_Name, lead.txt_OnLeaderboard_Score, lead.txt_OnLeaderboard_Loop) = Block(obj, "1", 14f);
        (lead.txt_OnLeaderboard_Position2, lead.txt_OnLeaderboard_Name2, lead.txt_OnLeaderboard_Score2, lead.txt_OnLeaderboard_Loop2) = Block(obj, "2", 226f);
        return lead;
    }

    /// <summary>
    /// Offsets count from the block's own x, and the last column ends at x + 204. The first block
    /// therefore runs from 14 to 218 and the second starts at 226, 8 units clear.
    /// </summary>
    static (Text position, Text name, Text score, Text loop) Block(SceneObject parent, string suffix, float x)
    {
        const float top = 48f, height = 120f;
        var position = Column(parent, "txt_OnLeaderboard_Position" + suffix, x, 26f, top, height, TextAnchor.UpperRight, MenuLook.Gold);
        var name = Column(parent, "txt_OnLeaderboard_Name" + suffix, x + 34f, 70f, top, height, TextAnchor.UpperLeft, Vector4.One);
        var score = Column(parent, "txt_OnLeaderboard_Score" + suffix, x + 100f, 96f, top, height, TextAnchor.UpperRight, Vector4.One);
        var loop = Column(parent, "txt_OnLeaderboard_Loop" + suffix, x + 196f, 8f, top, height, TextAnchor.UpperLeft, MenuLook.Soft);
        return (position, name, score, loop);
    }

    static Text Column(SceneObject parent, string name, float x, float width, float top, float height, TextAnchor alignment, Vector4 colour)
    {
        var column = UIFactory.CreateText(parent, name, "", UIFactory.TopLeft, new Vector2(x, top), new Vector2(width, height), 17, alignment);
        column.color = colour;
        // A wrapped name would take a second line and put the rows below it out of step with the
        // other columns.
        column.wrap = false;
        return column;
    }
}
