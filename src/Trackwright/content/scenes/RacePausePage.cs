using System.Numerics;
using Trackwright.Engine;
using static Trackwright.HudKit;

namespace Trackwright;

/// <summary>
/// Race page 0, the in-race menu over the frozen race: resume, the sound and display settings (a panel over the
/// menu), restart, or leave for the menu.
/// </summary>
public static class RacePausePage
{
    public static CanvasGroup Build(World world, SceneObject root, RaceHud hud)
    {
        var page = UIFactory.CreatePage(root, "Page_00_Pause");
        var p = page.SceneObject;
        Shade(p, 0.45f);
        var panel = Panel(p, "Grp_PauseMenu", UIFactory.Center, Vector2.Zero, new Vector2(440f, 480f), "PAUSED");
        Label(panel, "Txt_Hint", "P or Esc to resume", UIFactory.TopCenter, new Vector2(0f, 72f), new Vector2(400f, 30f), 22, Soft);

        var resume = Button(panel, "Btn_Resume", "RESUME", UIFactory.TopCenter, new Vector2(0f, 122f), new Vector2(300f, 64f), () => hud.Keys.F_CloseMenu());
        Button? settingsButton = null;
        // The settings hide the menu under them (its buttons would show through their panel); it stays active
        // so its Settings control can take the focus back at once.
        var menuLook = panel.AddComponent<CanvasGroup>();
        var settings = SettingsPage.BuildPanel(world, p, () =>
        {
            menuLook.alpha = 1f;
            settingsButton?.Select();
        });
        settingsButton = Button(panel, "Btn_Settings", "SETTINGS", UIFactory.TopCenter, new Vector2(0f, 204f), new Vector2(300f, 64f), () =>
        {
            menuLook.alpha = 0f;
            SettingsPage.Show(settings);
        });
        var restart = Button(panel, "Btn_Restart", "RESTART", UIFactory.TopCenter, new Vector2(0f, 286f), new Vector2(300f, 64f), () => hud.Loader.ReloadAScene());
        var menu = Button(panel, "Btn_Menu", "MENU", UIFactory.TopCenter, new Vector2(0f, 368f), new Vector2(300f, 64f), () => hud.Loader.LoadASceneWithThisNumber(TrackwrightGame.MenuIndex));
        Column(resume, settingsButton, restart, menu);
        p.AddComponent<PageFirstSelected>().first = resume;
        // The settings are drawn over the menu, so they close with it: the race never goes on under them.
        p.AddComponent(new ClosePanelOnLeave { panel = settings, under = menuLook });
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
