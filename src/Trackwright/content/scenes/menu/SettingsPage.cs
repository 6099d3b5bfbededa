using System.Globalization;
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Menu page 5: sound and display settings. The same panel opens over a race from the in-race menu
/// (<see cref="BuildPanel"/>), so a volume change there is heard at once.
/// </summary>
public static class SettingsPage
{
    public const string AudioManagerName = "AudioManager";
    public const string VolumeSliderName = "Slider_Volume";
    public const string ResolutionTextName = "Txt_Resolution";
    public const string QualityDetailsName = "Txt_QualityDetails";
    public const string RateUsName = "Btn_RateUs";
    public const string MoreFunName = "Btn_MoreFun";

    static readonly Vector2 PanelSize = new(1100f, 450f);
    static readonly Vector4 CheckColour = new(0.2f, 0.8f, 0.35f, 1f);

    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = MenuPages.Frame(ctx, "Page_05_Settings", "SETTINGS");
        var first = Controls(ctx.World, page.SceneObject);
        MenuPages.BackButton(ctx, page);
        page.SceneObject.AddComponent<PageFirstSelected>().first = first;
        MenuAds.SettingsButton(ctx, page);
        return page;
    }

    public const string PanelName = "Panel_Settings";

    /// <summary>
    /// The settings as a panel of its own over any canvas (the in-race menu calls this once when it builds):
    /// hidden until shown with <see cref="Show"/>; its Back control hides it again and runs <paramref name="onBack"/>.
    /// </summary>
    public static CanvasGroup BuildPanel(World world, SceneObject canvasRoot, Action? onBack = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var panel = UIFactory.CreatePage(canvasRoot, PanelName);
        // Dark enough that the race display under it (timer, lap plate) does not fight the heading.
        var shade = UIFactory.CreateImage(panel.SceneObject, "Shade", UIFactory.TopLeft, Vector2.Zero, Vector2.Zero, new Vector4(0f, 0f, 0f, 0.85f));
        shade.GetComponent<RectTransform>()!.Stretch();
        MenuLook.Label(panel.SceneObject, "Txt_Heading", "SETTINGS", UIFactory.TopCenter, new Vector2(0f, 26f), new Vector2(1000f, 64f), 50, MenuLook.Gold);
        var first = Controls(world, panel.SceneObject);
        var back = UIFactory.CreateButton(panel.SceneObject, "Btn_Back", "Back", UIFactory.BottomLeft, new Vector2(40f, -36f), new Vector2(200f, 62f), () =>
        {
            Hide(panel);
            onBack?.Invoke();
        });
        panel.SceneObject.AddComponent(new CancelPresses { button = back });
        panel.SceneObject.AddComponent<PageFirstSelected>().first = first;
        FocusPulse.AddToAll(panel.SceneObject);
        Hide(panel);
        return panel;
    }

    /// <summary>Shows a panel made by <see cref="BuildPanel"/> with the focus on its volume slider.</summary>
    public static void Show(CanvasGroup panel)
    {
        panel.SceneObject.SetActive(true);
        panel.alpha = 1f;
        panel.interactable = true;
        panel.blocksRaycasts = true;
        panel.SceneObject.Transform.FindDeep(VolumeSliderName)?.SceneObject.GetComponent<Slider>()?.Select();
    }

    public static void Hide(CanvasGroup panel)
    {
        panel.alpha = 0f;
        panel.interactable = false;
        panel.blocksRaycasts = false;
        panel.SceneObject.SetActive(false);
    }

    /// <summary>Builds the sound and display controls on <paramref name="parent"/>; returns the control to focus first.</summary>
    static Selectable Controls(World world, SceneObject parent)
    {
        // Below the heading and its key hint, above the bottom row of buttons.
        var p = MenuLook.PanelAt(parent, "Panel", UIFactory.Center, new Vector2(0f, 22f), PanelSize).SceneObject;

        var (slider, audio) = Sound(world, parent, p);
        Display(world, p);

        UIFactory.CreateButton(parent, RateUsName, "Rate us", UIFactory.BottomRight, new Vector2(-260f, -36f), new Vector2(200f, 62f), audio.rateusFunction);
        UIFactory.CreateButton(parent, MoreFunName, "More fun", UIFactory.BottomRight, new Vector2(-40f, -36f), new Vector2(200f, 62f), () =>
            TesselSdk.Instance?.MoreFun());
        return slider;
    }

    static (Slider, AudioManager) Sound(World world, SceneObject page, SceneObject p)
    {
        Subheading(p, "Txt_Sound", "SOUND", 40f);
        Label(p, "Txt_Volume", "Volume", new Vector2(40f, 90f));
        var slider = UIFactory.CreateSlider(p, VolumeSliderName, UIFactory.TopLeft, new Vector2(190f, 102f), new Vector2(250f, 20f), 0f, 1f, 1f);
        slider.keyStep = 0.1f;
        var percent = MenuLook.Label(p, "Txt_VolumePercent", "100%", UIFactory.TopLeft, new Vector2(462f, 90f), new Vector2(80f, 44f), 24, Rgba.White, TextAnchor.MiddleLeft);
        var toggle = UIFactory.CreateToggle(p, ToggleSoundManager.ObjectName, "Sound on", UIFactory.TopLeft, new Vector2(40f, 160f), new Vector2(300f, 52f), isOn: false);
        MenuLook.Label(p, "Txt_SoundHint", "Switching the sound back on brings it in at half volume.", UIFactory.TopLeft, new Vector2(40f, 226f), new Vector2(480f, 30f), 18, MenuLook.Soft, TextAnchor.MiddleLeft);

        // The manager stands outside the page so the stored volume is applied as the scene opens, not when the page is first shown.
        var managerObject = new SceneObject(world, AudioManagerName);
        var manager = managerObject.AddComponent(new AudioManager { tmpSliderVolume = slider, tmpToggleEnebleAudio = toggle });
        slider.onValueChanged.Add(manager.ChangeGlobalVolume);
        toggle.onValueChanged.Add(manager.MuteUnmuteAudio);

        var click = toggle.SceneObject.AddComponent<AudioSource>();
        click.clip = AudioClips.Click;
        click.spatialBlend = 0f;
        toggle.SceneObject.AddComponent(new ToggleSoundManager { clic = click, audioListener = manager, toggle = toggle });

        // The percentage follows the slider, whoever moves it (a drag, a key, or the toggle's half volume).
        page.AddComponent(new VolumeReadout { slider = slider, label = percent });
        return (slider, manager);
    }

    static void Display(World world, SceneObject p)
    {
        Subheading(p, "Txt_Display", "DISPLAY", 580f);
        var selector = p.AddComponent<QualitySelector>();

        Label(p, "Txt_ResolutionLabel", "Resolution", new Vector2(580f, 90f));
        UIFactory.CreateButton(p, "Btn_ResolutionPrevious", "<", UIFactory.TopLeft, new Vector2(760f, 90f), new Vector2(56f, 44f), () => selector.ChooseResolution(-1));
        var label = MenuLook.Label(p, ResolutionTextName, "", UIFactory.TopLeft, new Vector2(820f, 90f), new Vector2(160f, 44f), 26, Rgba.White);
        UIFactory.CreateButton(p, "Btn_ResolutionNext", ">", UIFactory.TopLeft, new Vector2(984f, 90f), new Vector2(56f, 44f), () => selector.ChooseResolution(1));
        UIFactory.CreateButton(p, "Btn_ResolutionValidate", "Apply", UIFactory.TopLeft, new Vector2(760f, 144f), new Vector2(280f, 44f), selector.ValidateResolution, 24);
        selector.txt_Resolution = label;

        Label(p, "Txt_QualityLabel", "Quality", new Vector2(580f, 214f));
        var details = MenuLook.Label(p, QualityDetailsName, "", UIFactory.TopLeft, new Vector2(580f, 380f), new Vector2(480f, 64f), 18, MenuLook.Soft, TextAnchor.UpperLeft);
        var levels = world.GetSystem<AppServices>()?.QualityLevels ?? QualityLevel.Defaults;
        for (int i = 0; i < levels.Count; i++)
        {
            int level = i;
            var button = UIFactory.CreateButton(p, "Btn_Quality_" + levels[i].Name, levels[i].Name, UIFactory.TopLeft, new Vector2(760f, 214f + i * 54f), new Vector2(280f, 46f), () =>
            {
                selector.ChooseQualitySettings(level);
                details.text = Describe(world.GetSystem<AppServices>()?.Quality ?? levels[level]);
            }, 24);
            var check = UIFactory.CreateImage(button.SceneObject, "Checkmark", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(26f, 26f), CheckColour, ImageShape.Rounded);
            check.cornerRadius = 13f;
            check.raycastTarget = false;
            selector.l_QualityCheckmarks.Add(check.SceneObject);
        }
        details.text = world.GetSystem<AppServices>() is { } app ? Describe(app.Quality) : "";
    }

    /// <summary>What a level changes, in the words of the settings page.</summary>
    public static string Describe(QualityLevel q)
    {
        string shadows = q.BlobShadows > 0 ? "Shadows (up to " + q.BlobShadows.ToString(CultureInfo.InvariantCulture) + ")" : "No shadows";
        string particles = "particles " + MathF.Round(q.ParticleDensity * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        string view = "view distance " + q.DrawDistance.ToString("0", CultureInfo.InvariantCulture);
        string aa = q.AntiAliasing ? "anti-aliasing on" : "anti-aliasing off";
        return shadows + ", " + particles + ", " + view + ", " + aa + ".\nAnti-aliasing changes the next time the game starts.";
    }

    static void Subheading(SceneObject p, string name, string text, float x) =>
        MenuLook.Label(p, name, text, UIFactory.TopLeft, new Vector2(x, 24f), new Vector2(480f, 44f), 30, MenuLook.Gold, TextAnchor.MiddleLeft);

    static void Label(SceneObject p, string name, string text, Vector2 at) =>
        MenuLook.Label(p, name, text, UIFactory.TopLeft, at, new Vector2(170f, 44f), 24, Rgba.White, TextAnchor.MiddleLeft);
}
