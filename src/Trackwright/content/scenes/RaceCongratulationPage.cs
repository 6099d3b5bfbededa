/*
 * Builds the celebration page that RaceHud stores in its congratulation slot. Celebration makes
 * one title and result group per player, and Build hands their texts to the RaceCongratulation
 * component together with the lap counter. Player 1's group joins the shared placement list, which
 * RaceHudLayout applies when the screen splits or not; player 2's group has a single fixed
 * position.
 */
using System.Numerics;
using Trackwright.Engine;
using static Trackwright.HudKit;

namespace Trackwright;

/// <summary>Race page 10: a short celebration as the line is crossed, one per half on a split screen.</summary>
public static class RaceCongratulationPage
{
    public static CanvasGroup Build(SceneObject root, RaceHud hud, LapCounter lapCounter, List<HudPlacement> placements)
    {
        var page = UIFactory.CreatePage(root, "Page_10_Congratulation");
        var p = page.SceneObject;
        var words = p.AddComponent<RaceCongratulation>();
        words.lapCounter = lapCounter;

        var (p1, title1, result1) = Celebration(p, "Grp_Player1");
        words.txt_Title_P1 = title1;
        words.txt_Result_P1 = result1;
        // On a full screen the group is centred; on a split one it moves to 0.25 of the width, the
        // middle of the left half. Offsets grow downward, so -70 lifts it above the centre.
        placements.Add(new HudPlacement
        {
            Rect = p1.GetComponent<RectTransform>()!,
            SingleAnchor = UIFactory.Center, SinglePivot = UIFactory.Center, SinglePosition = new Vector2(0f, -70f),
            SplitAnchor = new Vector2(0.25f, 0.5f), SplitPivot = UIFactory.Center, SplitPosition = new Vector2(0f, -70f),
        });

        var (p2, title2, result2) = Celebration(p, "Grp_Player2");
        // 0.75 is the middle of the right half, the only place this group ever stands, so it needs
        // no placement entry.
        p2.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.75f, 0.5f), new Vector2(0f, -70f), new Vector2(620f, 260f));
        p2.GetComponent<RectTransform>()!.pivot = UIFactory.Center;
        words.txt_Title_P2 = title2;
        words.txt_Result_P2 = result2;
        words.obj_Player2 = p2;
        return page;
    }

    static (SceneObject group, Text title, Text result) Celebration(SceneObject page, string name)
    {
        var group = Group(page, name, UIFactory.Center, new Vector2(0f, -70f), new Vector2(620f, 260f));
        Pivot(group, UIFactory.Center);
        var titleGroup = Group(group, "Grp_Title", UIFactory.TopCenter, Vector2.Zero, new Vector2(620f, 140f));
        var title = BigLabel(titleGroup, "Txt_Title", "FINISH!", 104, Caption, out _);
        var resultGroup = Group(group, "Grp_Result", UIFactory.TopCenter, new Vector2(0f, 150f), new Vector2(520f, 86f));
        PlateFor(resultGroup);
        var result = BigLabel(resultGroup, "Txt_Result", "", 56, Vector4.One, out _);
        return (group, title, result);
    }
}
