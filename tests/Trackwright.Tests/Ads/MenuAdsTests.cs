/*
 * Builds the shipped boot and menu scenes in a headless host and checks the ad placements through
 * the log, the overlay and the menu's own controls. A test calls Menu, which fills the store,
 * installs the game, opens the two scenes in order and lets three frames pass. The test then
 * changes pages or presses buttons, runs a frame so the world can react, and reads the result. The
 * host belongs to the test, which disposes it through using.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

/// <summary>The menu scene as shipped, headless and offline: its placements stand where the pages expect them.</summary>
public class MenuAdsTests
{
    /// <summary>
    /// The store is filled before TrackwrightGame.Install runs, so the addresses are in place
    /// before a scene can read them. The boot scene has to open first because it brings the
    /// mediator, which lives on into the menu.
    /// </summary>
    static HeadlessHost Menu(AddressRecorder? opened = null)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = 0.02f,
            Install = w =>
            {
                opened?.Install(w);
                w.Store.SetString(AdsSettings.StorePagePrefixKey, "https://store.example.org/store/apps/details?id=");
                w.Store.SetString(AdsSettings.MoreFunUrlKey, "games.example.org/all");
                TrackwrightGame.Install(w);
            },
        });
        host.World.OpenSceneNow(BootScene.Name);
        host.World.OpenSceneNow(MenuScene.Name);
        host.Frames(3);
        return host;
    }

    [Fact]
    public void The_title_page_carries_the_placements_and_stays_quiet_offline()
    {
        using var host = Menu();
        var world = host.World;
        Assert.NotNull(world.FindComponent<Menuadds>());
        Assert.NotNull(world.FindComponent<PromoBanner>());
        Assert.NotNull(world.FindComponent<PromoIcon>());
        var promo = world.FindComponent<CrossPromo>()!;
        Assert.Equal(MenuAds.CrossPromoCanvasName, promo.thisCanv!.Name);
        Assert.True(HouseAds.Of(world).Overlay.BannerShown);
        // Thirty frames of 0.02 s are 0.6 s of game time. A placement that kept retrying would add
        // log lines in that time and break the exact counts below.
        host.Frames(30);
        // No feed host: one line each, nothing shown, the "More games" control stays away.
        Assert.Equal(2, host.LogLines.Lines.Count(l => l == "Orvel icon ERROR: Refused address: empty")); // the ad switch and the banner
        Assert.Single(host.LogLines.Lines, l => l == "ICON ERROR: Refused address: empty");
        Assert.Single(host.LogLines.Lines, l => l == "Orvel Interstitial ERROR: Refused address: empty");
        Assert.False(promo.IsShown);
        Assert.Null(world.Find("Btn_MoreGames"));
    }

    [Fact]
    public void The_settings_page_opens_the_ads_check_and_its_close_control_returns()
    {
        using var host = Menu();
        var world = host.World;
        var overlay = HouseAds.Of(world).Overlay;
        Assert.True(overlay.BannerShown);
        world.FindComponent<Menu_Manager>()!.GoToOtherPageWithHisNumber(MenuPages.Settings);
        host.Frame();
        // The banner goes with the title page: it is off on the settings page, still off once the
        // check closes, and back on after the return to the title.
        Assert.False(overlay.BannerShown);
        world.Find("Btn_AdsCheck")!.GetComponent<Button>()!.Press();
        host.Frame();
        var events = world.FindComponent<EventSystem>()!;
        Assert.Equal("Btn_Interstitial", events.currentSelectedGameObject?.Name);
        Assert.NotNull(world.FindComponent<TestPromo>());
        world.Find("Btn_CheckReward")!.GetComponent<Button>()!.Press();
        // No frame runs between the press and this read, so the press itself has to write the
        // text.
        Assert.Equal("Yes Reward Awailable", world.Find("Txt_Reward")!.GetComponent<Text>()!.text);
        world.Find("Btn_CloseCheck")!.GetComponent<Button>()!.Press();
        host.Frame();
        Assert.Null(world.FindComponent<TestPromo>());
        Assert.Equal("Btn_AdsCheck", events.currentSelectedGameObject?.Name);
        Assert.False(overlay.BannerShown);
        world.FindComponent<Menu_Manager>()!.GoToOtherPageWithHisNumber(MenuPages.Title);
        host.Frame();
        Assert.True(overlay.BannerShown);
    }

    [Fact]
    public void Rate_us_and_more_fun_on_the_settings_page_open_the_addresses_from_the_settings()
    {
        var opened = new AddressRecorder();
        using var host = Menu(opened);
        var world = host.World;
        world.FindComponent<Menu_Manager>()!.GoToOtherPageWithHisNumber(MenuPages.Settings);
        host.Frame();
        world.Find(SettingsPage.RateUsName)!.GetComponent<Button>()!.Press();
        world.Find(SettingsPage.MoreFunName)!.GetComponent<Button>()!.Press();
        Assert.Equal(new[]
        {
            "https://store.example.org/store/apps/details?id=" + AppServices.DefaultBundleIdentifier,
            "https://games.example.org/all",
        }, opened.Addresses);
    }
}
