/*
 * Builds the logo, a button group and a loading text that share one page. The loading text is
 * handed to the shared button handler, and TitleLoadingView watches it: while it holds any text
 * the button group is switched off, and once it is empty the group returns. The page buttons
 * switch by the numbers in MenuPages, so those must match the order in which the pages are added
 * to the manager.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Menu page 0: the title page (Play, Controls, Settings, Quit) and the loading text shown while a track loads.</summary>
public static class TitlePage
{
    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = UIFactory.CreatePage(ctx.Root, "Page_00_Title");
        var p = page.SceneObject;

        var logo = UIFactory.CreateRect(p, "Grp_Logo", UIFactory.TopCenter, new Vector2(0f, 70f), new Vector2(1000f, 200f)).SceneObject;
        MenuLook.Label(logo, "Txt_Title", "TRACKWRIGHT", UIFactory.TopCenter, Vector2.Zero, new Vector2(1000f, 130f), 112, MenuLook.Gold);
        var rule = UIFactory.CreateImage(logo, "Img_Rule", UIFactory.TopCenter, new Vector2(0f, 132f), new Vector2(560f, 4f), MenuLook.Gold with { W = 0.7f });
        rule.raycastTarget = false;
        MenuLook.Label(logo, "Txt_Tagline", "ARCADE RACING  -  ONE OR TWO PLAYERS", UIFactory.TopCenter, new Vector2(0f, 146f), new Vector2(1000f, 40f), 26, MenuLook.Soft);

        // Hidden while a track loads: the loading text stands in their place.
        var buttons = UIFactory.CreateRect(p, "Grp_Buttons", UIFactory.Center, new Vector2(0f, 110f), new Vector2(380f, 330f)).SceneObject;
        var play = MenuLook.Primary(buttons, "Btn_Play", "Play", UIFactory.TopCenter, Vector2.Zero, new Vector2(360f, 70f),
            () => ctx.Pages.GoToOtherPageWithHisNumber(MenuPages.Players), 32);
        // The buttons below Play step by 78 with a height of 62, leaving gaps of 16; the last ends
        // at 306, inside the group's 330.
        UIFactory.CreateButton(buttons, "Btn_Controls", "Controls", UIFactory.TopCenter, new Vector2(0f, 88f), new Vector2(360f, 62f),
            () => ctx.Pages.GoToOtherPageWithHisNumber(MenuPages.Controls));
        UIFactory.CreateButton(buttons, "Btn_Settings", "Settings", UIFactory.TopCenter, new Vector2(0f, 166f), new Vector2(360f, 62f),
            () => ctx.Pages.GoToOtherPageWithHisNumber(MenuPages.Settings));
        UIFactory.CreateButton(buttons, "Btn_Quit", "Quit", UIFactory.TopCenter, new Vector2(0f, 244f), new Vector2(360f, 62f),
            () => ctx.TrackButtons?.F_QuitGame());

        // Must start empty, because any text here counts as loading and hides the buttons.
        var loading = MenuLook.Label(p, "Txt_Loading", "", UIFactory.Center, new Vector2(0f, 120f), new Vector2(800f, 70f), 44, MenuLook.Soft);
        if (ctx.TrackButtons is { } trackButtons) trackButtons.LoadingText = loading;
        // Sits on the page and not on the button group, since it has to bring that group back
        // after switching it off.
        var view = p.AddComponent<TitleLoadingView>();
        view.loadingText = loading;
        view.buttons = buttons;

        var hint = MenuLook.Label(p, "Txt_Hint", MenuPages.DefaultHint, UIFactory.BottomCenter, new Vector2(0f, -18f), new Vector2(1040f, 30f), 19, MenuLook.Dim);
        // The key hint types itself out each time the title page comes up.
        var typing = p.AddComponent(new AutoType { letterPause = 0.025f });
        p.AddComponent(new PageShownHook { onShown = () => typing.typeText(hint, MenuPages.DefaultHint) });
        // MenuScene also reads this to choose the control focused when the menu starts.
        p.AddComponent<PageFirstSelected>().first = play;
        MenuAds.Title(ctx, page);
        return page;
    }
}
