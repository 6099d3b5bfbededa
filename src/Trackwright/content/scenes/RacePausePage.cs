using System.Numerics;
using Trackwright.Engine;
using static Trackwright.HudKit;

namespace Trackwright;

/// <summary>Race page 0, the in-race menu: resume, restart or leave for the menu, over the frozen race.</summary>
public static class RacePausePage
{
    public static CanvasGroup Build(SceneObject root, RaceHud hud)
    {
        var page = UIFactory.CreatePage(root, "Page_00_Pause");
        var p = page.SceneObject;
        Shade(p, 0.45f);
        var panel = Panel(p, "Grp_PauseMenu", UIFactory.Center, Vector2.Zero, new Vector2(440f, 400f), "PAUSED");
        Label(panel, "Txt_Hint", "P or Esc to resume", UIFactory.TopCenter, new Vector2(0f, 72f), new Vector2(400f, 30f), 22, Soft);

        var resume = Button(panel, "Btn_Resume", "RESUME", UIFactory.TopCenter, new Vector2(0f, 122f), new Vector2(300f, 64f), () => hud.Keys.F_CloseMenu());
        var restart = Button(panel, "Btn_Restart", "RESTART", UIFactory.TopCenter, new Vector2(0f, 204f), new Vector2(300f, 64f), () => hud.Loader.ReloadAScene());
        var menu = Button(panel, "Btn_Menu", "MENU", UIFactory.TopCenter, new Vector2(0f, 286f), new Vector2(300f, 64f), () => hud.Loader.LoadASceneWithThisNumber(TrackwrightGame.MenuIndex));
        Column(resume, restart, menu);
        p.AddComponent<PageFirstSelected>().first = resume;
        return page;
    }

    static void Column(params Selectable[] controls)
    {
        for (int i = 0; i < controls.Length; i++)
        {
            controls[i].navigation = NavigationMode.Explicit;
            controls[i].selectOnUp = i > 0 ? controls[i - 1] : null;
            controls[i].selectOnDown = i + 1 < controls.Length ? controls[i + 1] : null;
        }
    }
}
