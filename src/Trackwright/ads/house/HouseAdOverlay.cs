/*
 * Draws the house-ad banner and cards and runs each card's timing and input. Build must run before
 * anything is shown, since the other methods use the controls it creates. Show opens a card or
 * queues it; OnFrame then advances its clock, reads input and refreshes it until End closes it,
 * opens the next in the queue and reports the result. While a card is up, input is read from the
 * device inside InputCapture, because the world's own input is captured. The banner is independent
 * of the queue and is replaced in place.
 */
using System.Globalization;
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Where the house ads appear: a banner strip across the top of the window and one full-window card at a
/// time (an interstitial with a countdown before it can be closed, a rewarded video with a progress bar and a
/// skip control, the start-up splash). While a card is up it takes the keyboard, mouse and pads for itself,
/// so nothing underneath is driven; Escape, Enter, Space or a pad's A or B button close it once it allows.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    /// <summary>
    /// Only the starting order; OnLateFrame raises the canvas above this when another canvas
    /// reaches it.
    /// </summary>
    public const int SortingOrder = 5000;
    public const float InterstitialSeconds = 5f;
    public const float RewardedSeconds = 6f;
    public const float SplashSeconds = 2f;

    /// <summary>How long each format runs before it can be closed (or, rewarded, before it pays).</summary>
    public float interstitialSeconds = InterstitialSeconds, rewardedSeconds = RewardedSeconds, splashSeconds = SplashSeconds;

    static readonly Vector4 PanelFace = new(0.08f, 0.1f, 0.17f, 0.98f);
    static readonly Vector4 Accent = new(1f, 0.8f, 0.2f, 1f);
    static readonly Vector4 Muted = new(0.72f, 0.76f, 0.86f, 1f);

    /// <summary>
    /// One request to show an ad. Closed receives true when the card ran its time and false when a
    /// rewarded video was skipped; it may be null.
    /// </summary>
    sealed record Card(HouseAdKind Kind, string Network, HouseAdContent Content, Action<bool>? Closed);

    readonly Queue<Card> _queue = new();
    /// <summary>
    /// Scratch list reused each frame for the key presses taken from the capture.
    /// </summary>
    readonly List<KeyCode> _presses = new();
    readonly List<Canvas> _canvases = new();
    Canvas? _canvas;
    CanvasGroup? _cardGroup, _bannerGroup;
    Text? _network, _title, _body, _countdown, _progressText, _footer, _bannerTitle, _bannerNetwork;
    RawImage? _picture, _bannerPicture;
    Button? _close, _link;
    Image? _progressTrack, _progressFill;
    /// <summary>
    /// Null means no card is up. Open sets it and End clears it, and the input and timing code
    /// relies on that.
    /// </summary>
    Card? _card;
    float _elapsed;
    /// <summary>
    /// The whole second last written to the texts. Remaining is never negative, so -1 matches no
    /// real value and forces the first write.
    /// </summary>
    int _shownSecond = -1;
    /// <summary>
    /// Button state from the previous frame, so that only a change from up to down counts as a
    /// click.
    /// </summary>
    bool _mouseWasDown;
    /// <summary>
    /// Same purpose for the pads, by slot; slots past the eighth are not read.
    /// </summary>
    readonly bool[] _padWasDown = new bool[8];
    string _bannerLink = "";

    /// <summary>Raised as each card goes up, with its format and provider.</summary>
    public event Action<HouseAdKind, string>? CardShown;

    /// <summary>The format on screen, or null while no card is up.</summary>
    public HouseAdKind? Showing => _card?.Kind;

    /// <summary>The provider whose card is up; empty while none.</summary>
    public string ShowingNetwork => _card?.Network ?? "";

    /// <summary>Cards waiting behind the one shown.</summary>
    public int Queued => _queue.Count;

    /// <summary>
    /// Also false before Build, when the group does not exist yet.
    /// </summary>
    public bool BannerShown => _bannerGroup is { } g && g.SceneObject.ActiveSelf;

    public string BannerNetwork => BannerShown ? _bannerNetwork?.text ?? "" : "";

    /// <summary>Whether the card on screen can be closed now (an interstitial after its countdown, the splash after its pause).</summary>
    public bool CanClose => _card is { } c && c.Kind != HouseAdKind.Rewarded && _elapsed >= DurationOf(c.Kind);

    /// <summary>Seconds until the card can be closed (or, for a rewarded video, until it pays out).</summary>
    public float Remaining => _card is { } c ? MathF.Max(0f, DurationOf(c.Kind) - _elapsed) : 0f;

    /// <summary>
    /// Call once, right after the component is added, as the HouseAds overlay getter does.
    /// </summary>
    internal void Build()
    {
        SceneObject.AddComponent<RectTransform>().Stretch();
        _canvas = SceneObject.AddComponent<Canvas>();
        _canvas.sortingOrder = SortingOrder;
        BuildBanner();
        BuildCard();
    }

    void BuildBanner()
    {
        var strip = UIFactory.CreateRect(SceneObject, "Banner", UIFactory.TopCenter, Vector2.Zero, new Vector2(0f, 72f));
        strip.anchorMin = Vector2.Zero;
        strip.anchorMax = new Vector2(1f, 0f);
        var face = strip.SceneObject.AddComponent<Image>();
        face.color = new Vector4(0.06f, 0.08f, 0.14f, 0.97f);
        _bannerGroup = strip.SceneObject.AddComponent<CanvasGroup>();
        var button = strip.SceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        // For the pointer only: the menus' keyboard and pad focus must never wander up into the ad.
        button.focusOutlineWidth = 0f;
        button.navigation = NavigationMode.None;
        // Reads _bannerLink at click time, so this one handler serves whichever banner is showing.
        button.onClick.Add(() => OpenLink(_bannerLink));
        var line = UIFactory.CreateImage(strip.SceneObject, "Edge", UIFactory.BottomLeft, Vector2.Zero, new Vector2(0f, 3f), Accent);
        var edge = line.GetComponent<RectTransform>()!;
        edge.anchorMax = new Vector2(1f, 1f);
        line.raycastTarget = false;
        AdChip(strip.SceneObject, new Vector2(14f, 22f));
        _bannerPicture = UIFactory.CreateRawImage(strip.SceneObject, "Picture", UIFactory.TopLeft, new Vector2(70f, 8f), new Vector2(56f, 56f));
        _bannerPicture.raycastTarget = false;
        _bannerTitle = UIFactory.CreateText(strip.SceneObject, "Title", "", UIFactory.TopLeft, new Vector2(140f, 8f), new Vector2(800f, 34f), 26, TextAnchor.MiddleLeft);
        _bannerNetwork = UIFactory.CreateText(strip.SceneObject, "Network", "", UIFactory.TopLeft, new Vector2(140f, 40f), new Vector2(800f, 24f), 17, TextAnchor.MiddleLeft);
        _bannerNetwork.color = Muted;
        strip.SceneObject.SetActive(false);
    }

    void BuildCard()
    {
        var root = UIFactory.CreateStretch(SceneObject, "Card");
        _cardGroup = root.SceneObject.AddComponent<CanvasGroup>();
        UIFactory.CreateStretch(root.SceneObject, "Dim").SceneObject.AddComponent<Image>().color = new Vector4(0.01f, 0.02f, 0.05f, 0.82f);
        var panel = UIFactory.CreateImage(root.SceneObject, "Panel", UIFactory.Center, Vector2.Zero, new Vector2(860f, 500f), PanelFace, ImageShape.Panel);
        panel.cornerRadius = 18f;
        panel.outlineColor = new Vector4(1f, 0.8f, 0.2f, 0.55f);
        var p = panel.SceneObject;
        AdChip(p, new Vector2(28f, 26f));
        _network = UIFactory.CreateText(p, "Network", "", UIFactory.TopLeft, new Vector2(86f, 22f), new Vector2(420f, 36f), 20, TextAnchor.MiddleLeft);
        _network.color = Muted;
        // Shares the top right corner with the close button. For an interstitial or splash the
        // text is emptied as the button appears; for a rewarded video it stays empty because Skip
        // is there from the start.
        _countdown = UIFactory.CreateText(p, "Countdown", "", UIFactory.TopRight, new Vector2(-28f, 22f), new Vector2(300f, 36f), 22, TextAnchor.MiddleRight);
        _countdown.color = Muted;
        // No click handler is attached here or to the link button below; ReadInput tests the
        // pointer against their rectangles instead.
        _close = UIFactory.CreateButton(p, "Btn_Close", "Close", UIFactory.TopRight, new Vector2(-24f, 18f), new Vector2(150f, 46f), null, 22);
        _picture = UIFactory.CreateRawImage(p, "Picture", UIFactory.TopLeft, new Vector2(40f, 86f), new Vector2(310f, 310f));
        _picture.raycastTarget = false;
        _title = UIFactory.CreateText(p, "Title", "", UIFactory.TopLeft, new Vector2(380f, 92f), new Vector2(440f, 110f), 42, TextAnchor.UpperLeft);
        _title.color = Rgba.White;
        _body = UIFactory.CreateText(p, "Body", "", UIFactory.TopLeft, new Vector2(380f, 210f), new Vector2(440f, 120f), 24, TextAnchor.UpperLeft);
        _body.color = Muted;
        _link = UIFactory.CreateButton(p, "Btn_Link", "Learn more", UIFactory.TopLeft, new Vector2(380f, 338f), new Vector2(230f, 58f), null, 24);
        _link.targetGraphic!.color = Accent;
        _progressTrack = UIFactory.CreateImage(p, "Progress", UIFactory.TopLeft, new Vector2(40f, 446f), new Vector2(780f, 14f), new Vector4(0.25f, 0.28f, 0.36f, 1f), ImageShape.Rounded);
        _progressTrack.cornerRadius = 7f;
        // Starts with no width. Refresh grows it to 780, which must stay equal to the width of the
        // track.
        _progressFill = UIFactory.CreateImage(_progressTrack.SceneObject, "Fill", UIFactory.TopLeft, Vector2.Zero, new Vector2(0f, 14f), Accent, ImageShape.Rounded);
        _progressFill.cornerRadius = 7f;
        _progressText = UIFactory.CreateText(p, "ProgressText", "", UIFactory.TopLeft, new Vector2(40f, 416f), new Vector2(780f, 26f), 18, TextAnchor.MiddleLeft);
        _progressText.color = Muted;
        // Overlaps the progress text, which works because Open hides that text for cards with a
        // footer and empties the footer for rewarded ones.
        _footer = UIFactory.CreateText(p, "Footer", "", UIFactory.TopLeft, new Vector2(40f, 432f), new Vector2(780f, 40f), 18, TextAnchor.MiddleLeft);
        _footer.color = Muted;
        root.SceneObject.SetActive(false);
    }

    static void AdChip(SceneObject parent, Vector2 at)
    {
        var chip = UIFactory.CreateImage(parent, "Tag", UIFactory.TopLeft, at, new Vector2(46f, 28f), Accent, ImageShape.Rounded);
        chip.cornerRadius = 6f;
        chip.raycastTarget = false;
        var label = UIFactory.CreateText(chip.SceneObject, "Text", "AD", UIFactory.Center, Vector2.Zero, new Vector2(46f, 28f), 18);
        label.color = new Vector4(0.08f, 0.08f, 0.1f, 1f);
    }

    // ---------------------------------------------------------------- showing

    /// <summary>Puts a card up, or queues it behind the one shown. <paramref name="closed"/> hears whether it ran to the end.</summary>
    public void Show(HouseAdKind kind, string network, HouseAdContent content, Action<bool>? closed)
    {
        // Cards open in the order they were asked for, and each clock starts in Open, so time
        // spent waiting in the queue does not count.
        var card = new Card(kind, network, content, closed);
        if (_card is not null) _queue.Enqueue(card);
        else Open(card);
    }

    public void ShowBanner(string network, HouseAdContent content)
    {
        _bannerTitle!.text = content.Title;
        _bannerNetwork!.text = "Sponsored \u00b7 " + network;
        _bannerPicture!.texture = content.Picture;
        // Without a picture the area becomes a plain grey block; with one, white leaves its
        // colours unchanged.
        _bannerPicture.color = content.Picture is null ? new Vector4(0.3f, 0.34f, 0.44f, 1f) : Rgba.White;
        _bannerLink = content.Link;
        _bannerGroup!.SceneObject.SetActive(true);
    }

    public void HideBanner() => _bannerGroup?.SceneObject.SetActive(false);

    /// <summary>
    /// Expects no card to be up: Show calls it only when _card is null, and End clears _card first.
    /// </summary>
    void Open(Card card)
    {
        _card = card;
        _elapsed = 0f;
        _shownSecond = -1;
        _network!.text = "Sponsored \u00b7 " + card.Network;
        _title!.text = card.Content.Title;
        _body!.text = card.Content.Body;
        _picture!.texture = card.Content.Picture;
        _picture.color = card.Content.Picture is null ? new Vector4(0.22f, 0.26f, 0.36f, 1f) : Rgba.White;
        _link!.SceneObject.SetActive(card.Content.Link.Length > 0);
        bool rewarded = card.Kind == HouseAdKind.Rewarded;
        _progressTrack!.SceneObject.SetActive(rewarded);
        _progressText!.SceneObject.SetActive(rewarded);
        _footer!.text = rewarded ? "" : "A house ad for Trackwright and its makers. Esc or Enter closes it once the countdown ends.";
        // The button may still be inactive from an earlier card's countdown, so the search has to
        // include inactive children.
        _close!.GetComponentInChildren<Text>(includeInactive: true)!.text = rewarded ? "Skip" : "Close";
        _cardGroup!.SceneObject.SetActive(true);
        var capture = InputCapture.Of(World);
        capture.Captured = true;
        // Presses gathered before the card opened are taken and thrown away, so the key that led
        // to the ad cannot also close it.
        _presses.Clear();
        capture.TakePresses(_presses);
        _presses.Clear();
        World.Input.ResetInputAxes();
        // Starting from the current state means a mouse or pad button already held down must be
        // released and pressed again to count.
        _mouseWasDown = capture.Inner.IsMouseButtonDown(0);
        for (int s = 0; s < _padWasDown.Length; s++) _padWasDown[s] = PadDown(capture.Inner, s);
        // Runs before the event so that listeners find the button and texts already matching the
        // new card.
        Refresh();
        CardShown?.Invoke(card.Kind, card.Network);
    }

    /// <summary>Closes the card as its close control does; refused while the countdown runs.</summary>
    public bool Close()
    {
        // Also refuses a rewarded card at any time, because CanClose is false for that format;
        // those end through Skip or by running out.
        if (!CanClose) return false;
        End(true);
        return true;
    }

    /// <summary>Skips a rewarded video: it closes at once and pays nothing.</summary>
    public bool Skip()
    {
        // The pattern fails on null too, so with no card up this returns false.
        if (_card is not { Kind: HouseAdKind.Rewarded }) return false;
        End(false);
        return true;
    }

    void End(bool finished)
    {
        var card = _card!;
        // Cleared before Open so the next card starts from a clean state. Capture is released only
        // when nothing is waiting, which keeps input away from the game between two queued cards.
        _card = null;
        _cardGroup!.SceneObject.SetActive(false);
        if (_queue.Count > 0) Open(_queue.Dequeue());
        else InputCapture.Of(World).Captured = false;
        // Called last, so the callback sees the overlay settled and may call Show itself: the new
        // card opens at once, or queues if another has just taken the screen.
        card.Closed?.Invoke(finished);
    }

    // ---------------------------------------------------------------- each frame

    protected override void OnFrame()
    {
        if (_card is not { } card) return;
        _elapsed += World.Clock.FrameTime;
        // Checked before input, so a skip in the final frame still pays. At 5.99 s a frame of 0.02
        // s gives 6.01, past the default 6, and End(true) runs first.
        if (card.Kind == HouseAdKind.Rewarded && _elapsed >= rewardedSeconds)
        {
            End(true);
            return;
        }
        ReadInput(card);
        // ReadInput may have closed the card, and Refresh needs one.
        if (_card is not null) Refresh();
    }

    protected override void OnLateFrame()
    {
        if (_card is null || _canvas is null) return;
        // Whatever opened since, the card stays on top.
        _canvases.Clear();
        World.FindComponents(_canvases);
        // Equal orders count as well. Starting at 5000 with others at 5000 and 5003, the order
        // goes to 5001 and then 5004. It is not lowered again afterwards.
        foreach (var other in _canvases)
            if (other != _canvas && other.sortingOrder >= _canvas.sortingOrder) _canvas.sortingOrder = other.sortingOrder + 1;
        // Emptied again so the list does not keep destroyed canvases alive until the next pass.
        _canvases.Clear();
    }

    void ReadInput(Card card)
    {
        var capture = InputCapture.Of(World);
        var inner = capture.Inner;
        // Emptied first, so presses handled last frame are not acted on twice.
        _presses.Clear();
        capture.TakePresses(_presses);
        bool back = false, confirm = false;
        foreach (var key in _presses)
        {
            if (key is KeyCode.Escape or KeyCode.Backspace) back = true;
            else if (key is KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Space) confirm = true;
        }
        for (int s = 0; s < _padWasDown.Length && s < inner.GamepadSlots; s++)
        {
            bool down = PadDown(inner, s);
            // A and B count as one press per pad: the edge is the change from neither down to
            // either down, and only then is it checked which one it was. Pressing B while A is
            // held is not a new press.
            if (down && !_padWasDown[s]) back |= inner.IsGamepadButtonDown(s, PadButton.East);
            if (down && !_padWasDown[s]) confirm |= inner.IsGamepadButtonDown(s, PadButton.South);
            _padWasDown[s] = down;
        }
        bool mouseDown = inner.IsMouseButtonDown(0);
        bool clicked = mouseDown && !_mouseWasDown;
        _mouseWasDown = mouseDown;

        // Following the link leaves the card up and works during the countdown. The active check
        // matters because the button is hidden when the card has no link.
        if (clicked && _link!.SceneObject.ActiveInHierarchy && Hit(_link, inner.MousePosition)) OpenLink(card.Content.Link);
        bool closeControl = (clicked && _close!.SceneObject.ActiveInHierarchy && Hit(_close, inner.MousePosition)) || back;
        // Confirm keys are ignored for a rewarded video, so Enter, Space or A cannot forfeit the
        // reward; it takes Escape, Backspace, B or a click on Skip. For other formats Close still
        // refuses until the countdown ends.
        if (card.Kind == HouseAdKind.Rewarded)
        {
            if (closeControl) Skip();
        }
        else if (closeControl || confirm) Close();
    }

    /// <summary>
    /// The slot is compared with the device's count first because Open asks about all eight slots,
    /// however many the device has.
    /// </summary>
    static bool PadDown(IInputDevice device, int slot) =>
        slot < device.GamepadSlots && device.IsGamepadAvailable(slot)
        && (device.IsGamepadButtonDown(slot, PadButton.South) || device.IsGamepadButtonDown(slot, PadButton.East));

    static bool Hit(Component control, Vector2 pointer)
    {
        var rect = control.GetComponent<RectTransform>()!.ScreenRect;
        // Edges are included: a control at X 100 with width 150 is hit from 100 through 250.
        return pointer.X >= rect.X && pointer.Y >= rect.Y && pointer.X <= rect.X + rect.Width && pointer.Y <= rect.Y + rect.Height;
    }

    void OpenLink(string link)
    {
        // A banner without a link can still be clicked, and the click then does nothing.
        if (link.Length == 0) return;
        AppLinks.Open(World, link);
    }

    void Refresh()
    {
        var card = _card!;
        bool rewarded = card.Kind == HouseAdKind.Rewarded;
        if (rewarded)
        {
            // Halfway through the default 6 seconds t is 0.5 and the bar is 390 wide.
            float t = Math.Clamp(_elapsed / rewardedSeconds, 0f, 1f);
            _progressFill!.GetComponent<RectTransform>()!.sizeDelta = new Vector2(780f * t, 14f);
        }
        // Skip is offered from the first frame; the other formats hide the button until their time
        // is up.
        bool closable = rewarded || CanClose;
        _close!.SceneObject.SetActive(closable);
        // The texts change once a second; building them every frame would only make garbage.
        int left = (int)MathF.Ceiling(Remaining);
        // Rounding up means 4.2 s into a 5 s interstitial still reads 1, and 0 is reached only
        // when the card can close. The button and the bar are set above this return because they
        // must not wait for the second to change.
        if (left == _shownSecond) return;
        _shownSecond = left;
        string seconds = left.ToString(CultureInfo.InvariantCulture);
        if (rewarded)
        {
            _countdown!.text = "";
            _progressText!.text = "Reward in " + seconds + " s - skip it and there is no reward";
        }
        else _countdown!.text = CanClose ? "" : "Close in " + seconds;
    }

    /// <summary>
    /// Reads the public fields on each call, so changing one also affects the card already on
    /// screen.
    /// </summary>
    float DurationOf(HouseAdKind kind) => kind switch
    {
        HouseAdKind.Rewarded => rewardedSeconds,
        HouseAdKind.Splash => splashSeconds,
        _ => interstitialSeconds,
    };
}
