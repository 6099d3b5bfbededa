/*
 * Builds the results page under a given root and leaves its name and time labels blank. A
 * TimeResult on the panel holds the lap counter and the two label lists, so it has what it needs
 * to fill the rows. The restart button also goes back through the hud, where RaceScene picks it up
 * for Game_Manager, so Build must run before that wiring.
 */
using System.Numerics;
using Trackwright.Engine;
using static Trackwright.HudKit;

namespace Trackwright;

/// <summary>Race page 6, the Arcade results: four rows of place, driver and time, then restart and menu.</summary>
public static class RaceResultsPage
{
    static readonly string[] Places = { "1ST", "2ND", "3RD", "4TH" };
    static readonly Vector4 Row = new(1f, 1f, 1f, 0.07f);
    static readonly Vector4 Gold = new(1f, 0.82f, 0.2f, 1f);
    static readonly Vector4 Silver = new(0.82f, 0.86f, 0.92f, 1f);
    static readonly Vector4 Bronze = new(0.86f, 0.56f, 0.3f, 1f);

    public static CanvasGroup Build(SceneObject root, RaceHud hud, LapCounter lapCounter)
    {
        var page = UIFactory.CreatePage(root, "Page_06_Results");
        var p = page.SceneObject;
        Shade(p);
        var panel = Panel(p, "Grp_Results", UIFactory.Center, new Vector2(0f, -20f), new Vector2(760f, 520f), "RESULTS");

        var board = panel.AddComponent<TimeResult>();
        board.lapCounter = lapCounter;
        for (int r = 0; r < 4; r++)
        {
            // Rows are 66 high at a step of 78, leaving gaps of 12: offsets 86, 164, 242 and 320.
            var row = UIFactory.CreateImage(panel, "Row_" + (r + 1), UIFactory.TopCenter, new Vector2(0f, 86f + r * 78f), new Vector2(680f, 66f), Row, ImageShape.Rounded);
            row.raycastTarget = false;
            var o = row.SceneObject;
            // Fourth place has no medal colour and falls through to Soft.
            Label(o, "Txt_Place", Places[r], new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(110f, 60f), 38, r == 0 ? Gold : r == 1 ? Silver : r == 2 ? Bronze : Soft, TextAnchor.MiddleLeft);
            // Names and times are added once per pass, so index r in both lists means the same
            // row.
            board.Player_Name.Add(Label(o, "Player_Name_" + (r + 1), "", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(240f, 60f), 36, Vector4.One, TextAnchor.MiddleLeft));
            board.Player_Time.Add(Label(o, "Player_Time_" + (r + 1), "", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(260f, 60f), 36, Vector4.One, TextAnchor.MiddleRight));
        }

        // The lambda reads hud.Loader when pressed, not while the page is built.
        var restart = Button(panel, "Btn_RestartGame", "RESTART", UIFactory.BottomCenter, new Vector2(-130f, -24f), new Vector2(230f, 64f), () => hud.Loader.ReloadAScene());
        var menu = Button(panel, "Btn_Menu", "MENU", UIFactory.BottomCenter, new Vector2(130f, -24f), new Vector2(230f, 64f), () => hud.Loader.LoadASceneWithThisNumber(TrackwrightGame.MenuIndex));
        HudKit.Row(restart, menu);
        hud.RestartFirstSelected = restart;
        return page;
    }
}
