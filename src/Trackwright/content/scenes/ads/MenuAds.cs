/*
 * Builds the promotional and ad controls of two menu pages entirely in code. Title adds a banner
 * card, an icon card and a button leading to a full-screen promotion; SettingsButton adds a button
 * leading to a panel of ad checks. Both first call a private builder for their overlay, then find
 * its buttons by path and add the handlers that open it, close it and move the selection. Object
 * names are therefore a contract between the methods: renaming a button in a builder means
 * changing the Find path too.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The menu's ad placements: on the title page the banner placement (<see cref="Menuadds"/>), a promotion
/// banner and icon for the maker's other games and a "More games" control that opens the full-screen
/// cross-promotion on a canvas of its own; on the settings page a control that opens the ads check panel.
/// </summary>
public static class MenuAds
{
    public const string CrossPromoCanvasName = "Canvas_CrossPromo";
    /// <summary>
    /// Larger than the 20 given to the cross-promotion canvas.
    /// </summary>
    public const int CheckPanelOrder = 40;

    static readonly Vector4 Card = new(0.05f, 0.07f, 0.13f, 0.9f);

    /// <summary>Everything the title page carries; call once the page's own controls exist.</summary>
    public static void Title(MenuPageContext ctx, CanvasGroup page)
    {
        var p = page.SceneObject;
        p.AddComponent<Menuadds>();
        // Tied to the page object, so the banner follows the page being enabled and disabled.
        p.AddComponent<BannerOnThisPage>();
        PromoBannerCard(p);
        PromoIconCard(p);
        // Built before the button because the click handlers and the gate below all hold on to it.
        var promo = CrossPromotion(ctx.World);

        // Offsets run upwards when negative here: the icon card starts 60 above the bottom and is
        // 116 high, so it ends at 176, and 188 leaves a gap of 12. A change to that card's height
        // has to be carried over by hand.
        var more = UIFactory.CreateButton(p, "Btn_MoreGames", "More games", UIFactory.BottomRight, new Vector2(-24f, -188f), new Vector2(200f, 48f), null, 22);
        var close = promo.SceneObject.Transform.Find("Panel/Btn_ClosePromo")!.SceneObject.GetComponent<Button>()!;
        more.onClick.Add(() =>
        {
            promo.showOrvelAds();
            // The call may leave nothing shown; the selection then stays where it was instead of
            // going to a button nobody can see.
            if (promo.IsShown) ctx.EventSystem.SetSelectedGameObject(close.SceneObject);
        });
        // Runs in addition to closePromoGame, which CrossPromotion already gave this button.
        close.onClick.Add(() => ctx.EventSystem.SetSelectedGameObject(more.SceneObject));
        var gate = p.AddComponent<ShowWhenPromoReady>();
        gate.promo = promo;
        gate.control = more.SceneObject;
        // Starts hidden until the gate finds the promotion loaded. The gate sits on the page, not
        // on this button, so hiding the button does not switch off the component that has to show
        // it again.
        more.SceneObject.SetActive(false);
    }

    static void PromoBannerCard(SceneObject page)
    {
        var card = UIFactory.CreateImage(page, "PromoBanner", UIFactory.BottomLeft, new Vector2(24f, -60f), new Vector2(420f, 84f), Card, ImageShape.Panel);
        card.cornerRadius = 12f;
        card.outlineColor = new Vector4(1f, 0.84f, 0.2f, 0.4f);
        // Kept inactive while it is put together, so PromoBanner is not enabled before its picture
        // and text are assigned; the last line of the method switches it on.
        card.SceneObject.SetActive(false);
        // Active but fully transparent at first, so the blank picture and empty text do not show.
        card.SceneObject.AddComponent<CanvasGroup>().alpha = 0f;
        var banner = card.SceneObject.AddComponent<PromoBanner>();
        banner.promoImage = UIFactory.CreateRawImage(card.SceneObject, "Img_Promo", UIFactory.TopLeft, new Vector2(10f, 10f), new Vector2(64f, 64f));
        // Lets presses on the picture through to the card, which is the button's target graphic.
        banner.promoImage.raycastTarget = false;
        banner.bannerText = UIFactory.CreateText(card.SceneObject, "Txt_Promo", "", UIFactory.TopLeft, new Vector2(88f, 10f), new Vector2(320f, 38f), 24, TextAnchor.MiddleLeft);
        UIFactory.CreateText(card.SceneObject, "Txt_Caption", "More from the makers of Trackwright", UIFactory.TopLeft, new Vector2(88f, 46f), new Vector2(320f, 26f), 16, TextAnchor.MiddleLeft)
            .color = new Vector4(0.72f, 0.76f, 0.86f, 1f);
        var button = card.SceneObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.onClick.Add(banner.goPromoGame);
        card.SceneObject.SetActive(true);
    }

    static void PromoIconCard(SceneObject page)
    {
        var card = UIFactory.CreateImage(page, "PromoIcon", UIFactory.BottomRight, new Vector2(-24f, -60f), new Vector2(200f, 116f), Card, ImageShape.Panel);
        card.cornerRadius = 12f;
        card.outlineColor = new Vector4(1f, 0.84f, 0.2f, 0.4f);
        // Same order as the banner card: inactive until PromoIcon has its picture and name.
        card.SceneObject.SetActive(false);
        card.SceneObject.AddComponent<CanvasGroup>().alpha = 0f;
        var icon = card.SceneObject.AddComponent<PromoIcon>();
        icon.promoImage = UIFactory.CreateRawImage(card.SceneObject, "Img_Icon", UIFactory.TopCenter, new Vector2(0f, 8f), new Vector2(72f, 72f));
        icon.promoImage.raycastTarget = false;
        icon.gameName = UIFactory.CreateText(card.SceneObject, "Txt_GameName", "", UIFactory.TopCenter, new Vector2(0f, 82f), new Vector2(190f, 28f), 18);
        var button = card.SceneObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.onClick.Add(icon.goPromoGame);
        card.SceneObject.SetActive(true);
    }

    /// <summary>The full-screen promotion: a canvas of its own holding the component, its picture, title and two buttons.</summary>
    static CrossPromo CrossPromotion(World world)
    {
        var canvas = UIFactory.CreateCanvas(world, CrossPromoCanvasName, 20);
        var root = UIFactory.CreateStretch(canvas.SceneObject, "CrossPromo").SceneObject;
        // Inactive until CrossPromo has its title and picture, then switched on at zero alpha.
        root.SetActive(false);
        root.AddComponent<CanvasGroup>().alpha = 0f;
        UIFactory.CreateStretch(root, "Dim").SceneObject.AddComponent<Image>().color = new Vector4(0.01f, 0.02f, 0.05f, 0.8f);
        var panel = UIFactory.CreateImage(root, "Panel", UIFactory.Center, new Vector2(0f, 30f), new Vector2(640f, 530f), new Vector4(0.08f, 0.1f, 0.17f, 0.98f), ImageShape.Panel);
        panel.cornerRadius = 18f;
        panel.outlineColor = new Vector4(1f, 0.84f, 0.2f, 0.55f);
        var pp = panel.SceneObject;
        UIFactory.CreateText(pp, "Txt_Header", "MORE GAMES FROM US", UIFactory.TopCenter, new Vector2(0f, 20f), new Vector2(600f, 36f), 22).color = new Vector4(1f, 0.84f, 0.2f, 1f);
        var picture = UIFactory.CreateRawImage(pp, "_promo512", UIFactory.TopCenter, new Vector2(0f, 64f), new Vector2(280f, 280f));
        picture.raycastTarget = false;
        UIFactory.CreateText(pp, "_t8t_title", "", UIFactory.TopCenter, new Vector2(0f, 352f), new Vector2(600f, 56f), 36);
        var promo = root.AddComponent<CrossPromo>();
        // Looked up by the name given just above; the two strings must stay equal, or the title
        // lookup fails while the menu is being built.
        promo.txtTitle = pp.Transform.Find("_t8t_title")!.SceneObject.GetComponent<Text>();
        promo.imgPromo512 = picture;
        // Both buttons come after the component because their handlers are its methods.
        var play = UIFactory.CreateButton(pp, "Btn_PlayPromo", "Get it", UIFactory.BottomCenter, new Vector2(-110f, -28f), new Vector2(200f, 60f), promo.goPromoGame);
        ((Image)play.targetGraphic!).color = new Vector4(1f, 0.84f, 0.2f, 1f);
        UIFactory.CreateButton(pp, "Btn_ClosePromo", "Close", UIFactory.BottomCenter, new Vector2(110f, -28f), new Vector2(200f, 60f), promo.closePromoGame);
        root.SetActive(true);
        return promo;
    }

    /// <summary>The settings page's control that opens the ads check panel over it.</summary>
    public static void SettingsButton(MenuPageContext ctx, CanvasGroup page)
    {
        var panel = CheckPanel(ctx);
        var open = UIFactory.CreateButton(page.SceneObject, "Btn_AdsCheck", "Ads check", UIFactory.BottomCenter, new Vector2(0f, -36f), new Vector2(200f, 62f));
        var first = panel.Transform.Find("Panel/Btn_Interstitial")!.SceneObject;
        var back = panel.Transform.Find("Panel/Btn_CloseCheck")!.SceneObject.GetComponent<Button>()!;
        open.onClick.Add(() =>
        {
            // Stops the page underneath from reacting while the panel lies over it; the Close
            // handler must undo this, or the settings page stays dead.
            page.interactable = false;
            panel.SetActive(true);
            // Selected only once the panel is active, so that keyboard or pad users start on its
            // first button.
            ctx.EventSystem.SetSelectedGameObject(first);
        });
        panel.AddComponent(new CancelPresses { button = back });
        back.onClick.Add(() =>
        {
            // Takes down any banner left showing by the checks; does nothing when there is no
            // mediator.
            TesselSdk.Instance?.HideBanner();
            panel.SetActive(false);
            // Made interactable again before the selection returns to the button that opened the
            // panel.
            page.interactable = true;
            ctx.EventSystem.SetSelectedGameObject(open.SceneObject);
        });
    }

    /// <summary>A panel with a button for each placement check; hidden until the settings page opens it.</summary>
    static SceneObject CheckPanel(MenuPageContext ctx)
    {
        var canvas = UIFactory.CreateCanvas(ctx.World, "Canvas_AdsCheck", CheckPanelOrder);
        var root = canvas.SceneObject;
        UIFactory.CreateStretch(root, "Dim").SceneObject.AddComponent<Image>().color = new Vector4(0.01f, 0.02f, 0.05f, 0.75f);
        var panel = UIFactory.CreateImage(root, "Panel", UIFactory.Center, Vector2.Zero, new Vector2(620f, 560f), new Vector4(0.08f, 0.1f, 0.17f, 0.98f), ImageShape.Panel);
        panel.cornerRadius = 18f;
        var pp = panel.SceneObject;
        UIFactory.CreateText(pp, "Txt_Heading", "ADS CHECK", UIFactory.TopCenter, new Vector2(0f, 22f), new Vector2(580f, 50f), 38).color = new Vector4(1f, 0.84f, 0.2f, 1f);
        var reward = UIFactory.CreateText(pp, "Txt_Reward", "", UIFactory.TopCenter, new Vector2(0f, 78f), new Vector2(580f, 32f), 22);
        var test = root.AddComponent<TestPromo>();
        test.rewardText = reward;
        var fb = root.AddComponent<ShowFb>();
        // The sequence numbers in these labels are plain text and repeat the constants in
        // AdObjects, so they must be changed together.
        Row(pp, "Btn_Interstitial", "Game-play ad (sequence 1)", 0, test.Show);
        Row(pp, "Btn_Rewarded", "Menu and rewarded ad (sequence 0)", 1, test.ShowRewarded);
        Row(pp, "Btn_CheckReward", "Is a rewarded video ready?", 2, test.CheckReward);
        Row(pp, "Btn_AfterRace", "After-race ad (sequence 2)", 3, fb.Show);
        // No action here: SettingsButton adds it, since closing also involves the page and the
        // selection.
        Row(pp, "Btn_CloseCheck", "Close", 4, null);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Rows are 82 apart and 64 high, leaving 18 between them. Row 4 starts at 124 + 4 * 82 = 452
    /// and ends at 516, inside the 560 high panel; a row 5 would end at 598, so the panel must grow
    /// first.
    /// </summary>
    static void Row(SceneObject panel, string name, string label, int row, Action? onClick) =>
        UIFactory.CreateButton(panel, name, label, UIFactory.TopCenter, new Vector2(0f, 124f + row * 82f), new Vector2(440f, 64f), onClick, 24);
}
