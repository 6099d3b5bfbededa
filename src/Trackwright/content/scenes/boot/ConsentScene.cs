/*
 * Lays out one panel of text and three buttons, whose presses go to the PrivacyPolicyController on
 * the page object. Build creates that controller before the buttons, because each takes one of its
 * methods as click handler. The event system is made first but gets its starting focus last, once
 * Continue exists.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Build index 1: the privacy-consent page, shown until the player has agreed once.</summary>
public static class ConsentScene
{
    public const string Name = "Consent";

    /// <summary>The maker's support host, where the privacy page lives (the stored "SupportHost" overrides it).</summary>
    public const string SupportHost = "support.trackwright.games";

    public const string Body =
        "Trackwright keeps your settings, records and key bindings on this computer. " +
        "Its advertising partners may use an identifier of this device to choose and count the ads you see. " +
        "Read how in our privacy policy. Choose Continue to agree and play.";

    public static void Build(World world)
    {
        var eventSystem = UIFactory.CreateEventSystem(world);
        MenuLook.Backdrop(world);
        var canvas = UIFactory.CreateCanvas(world, "Canvas_Consent");
        var page = UIFactory.CreatePage(canvas.SceneObject, "Page_Privacy").SceneObject;
        var consent = page.AddComponent<PrivacyPolicyController>();
        // The constant is only the starting value, handed to the controller that answers the
        // privacy button.
        consent.supportHost = SupportHost;

        var panel = MenuLook.PanelAt(page, "Panel", UIFactory.Center, Vector2.Zero, new Vector2(860f, 500f)).SceneObject;
        MenuLook.Label(panel, "Txt_Heading", "YOUR PRIVACY", UIFactory.TopCenter, new Vector2(0f, 34f), new Vector2(760f, 60f), 44, MenuLook.Gold);
        var body = MenuLook.Label(panel, "Txt_Body", Body, UIFactory.TopCenter, new Vector2(0f, 112f), new Vector2(740f, 190f), 26, MenuLook.Soft, TextAnchor.UpperCenter);
        body.lineSpacing = 1.15f;

        // Offsets grow downwards, so -112 puts Continue above the other two at -30; the 82 between
        // them exceeds its height of 68, so the rows don't touch.
        var cont = MenuLook.Primary(panel, "Btn_Continue", "Continue", UIFactory.BottomCenter, new Vector2(0f, -112f), new Vector2(340f, 68f), consent.OnClickContinueButton);
        // Centres at -180 and 180 with widths of 300 leave a gap of 60 between the pair.
        UIFactory.CreateButton(panel, "Btn_Privacy", "Privacy policy", UIFactory.BottomCenter, new Vector2(-180f, -30f), new Vector2(300f, 60f), consent.OnClickPrivayButton, 24);
        UIFactory.CreateButton(panel, "Btn_Quit", "Quit", UIFactory.BottomCenter, new Vector2(180f, -30f), new Vector2(300f, 60f), consent.OnClickQuitButton, 24);
        eventSystem.firstSelectedGameObject = cont.SceneObject;
    }
}
