/*
 * Builds the race canvas in one pass and returns a RaceHud whose fields expose the texts, buttons
 * and objects it made. Build creates the helper objects first, then the divider, the pages and
 * finally the layout component. That order matters: page builders work through the hud they are
 * given, and the layout copies what they collected. Displays that differ between full and split
 * screen are only recorded by Place; RaceHudLayout applies the records on its first frame and
 * whenever the divider's state changes.
 */
using System.Numerics;
using Trackwright.Engine;
using static Trackwright.HudKit;

namespace Trackwright;

/// <summary>
/// The race scene's screens: one canvas holding the split-screen divider and the pages of the race's page
/// manager: the race display itself (position, lap and timer for each player, the countdown and the pause
/// button), the in-race menu, the congratulation, the Arcade results and the time-trial name entry. Every
/// number the race code writes sits on a bold plate with a drop shadow, readable over a bright sky and a dark road.
/// </summary>
public sealed class RaceHud
{
    /// <summary>
    /// Each number is an index into Menu_Manager.List_GroupCanvas, so a page must be stored under
    /// its own constant. Slots 1 to 4 and 8 hold no page and stay null. PageCount must stay above
    /// the highest index, here 10.
    /// </summary>
    public const int PausePage = 0, RacePage = 5, ResultsPage = 6, SetUpPage = 7, NameEntryPage = 9, CongratulationPage = 10;
    public const int PageCount = 11;

    static readonly Vector4 CountdownColour = new(1f, 0.84f, 0.16f, 1f);

    const float Margin = 24f, Top = 14f;

    /// <summary>
    /// These fields are null on a new RaceHud despite their types; they get their values while
    /// Build runs, some of them from the page builders (LetterWheel comes from RaceNameEntryPage).
    /// </summary>
    public Canvas Canvas = null!;
    public Menu_Manager Pages = null!;
    public EventSystem EventSystem = null!;
    public LoadAScene Loader = null!;
    public CheckForInputs Keys = null!;
    public SceneObject Divider1 = null!, Divider2 = null!;
    public Text TxtP1 = null!, TxtP2 = null!, TxtTimer = null!, TxtP1Lap = null!, TxtP2Lap = null!, TxtCountdown = null!;
    public SceneObject Player1Position = null!, Player1PositionPart2 = null!, Player2Position = null!, Player2PositionPart2 = null!;
    public SceneObject Player1LapCounter = null!, Player2LapCounter = null!;
    public Button PauseButton = null!;
    public Button RestartFirstSelected = null!, LetterWheel = null!;

    /// <summary>
    /// Filled by Place and by RaceCongratulationPage while the pages are built, then copied into
    /// RaceHudLayout near the end of Build. An entry added after that copy would not be applied.
    /// </summary>
    readonly List<HudPlacement> _placements = new();

    /// <summary>
    /// Builds the canvas "Canvas_MainMenu" with its pages (page 7 shown), the scene's "EventSystem", the scene
    /// loader its controls use and the menu keys on "Check_GamepadInputs".
    /// </summary>
    public static RaceHud Build(World world, LapCounter lapCounter, string trackName)
    {
        var hud = new RaceHud();
        hud.EventSystem = UIFactory.CreateEventSystem(world);
        hud.Loader = new SceneObject(world, "LoadAScene").AddComponent<LoadAScene>();
        hud.Keys = new SceneObject(world, "Check_GamepadInputs").AddComponent<CheckForInputs>();
        hud.Canvas = UIFactory.CreateCanvas(world, "Canvas_MainMenu");
        var root = hud.Canvas.SceneObject;

        // The divider comes first so every page draws over it; the race manager shows it for two players only.
        hud.Divider1 = UIFactory.CreateImage(root, "obj_LineSplitScreen_Part_01", UIFactory.TopCenter, Vector2.Zero, new Vector2(10f, 0f), new Vector4(0.04f, 0.05f, 0.08f, 1f)).SceneObject;
        StretchTall(hud.Divider1);
        // Created after the first part and so drawn over it: a yellow strip 3 wide inside a
        // near-black one 10 wide. The height of 0 is replaced by StretchTall.
        hud.Divider2 = UIFactory.CreateImage(root, "obj_LineSplitScreen_Part_02", UIFactory.TopCenter, Vector2.Zero, new Vector2(3f, 0f), new Vector4(1f, 0.82f, 0.2f, 1f)).SceneObject;
        StretchTall(hud.Divider2);
        // Divider1's active state doubles as the split flag that RaceHudLayout.IsSplit reads, so
        // hiding it here makes the full-screen layout the starting one.
        hud.Divider1.SetActive(false);
        hud.Divider2.SetActive(false);

        hud.Pages = root.AddComponent<Menu_Manager>();
        var pages = hud.Pages.List_GroupCanvas;
        // The nulls give the list its full length first, because assigning by index into an empty
        // list would throw.
        for (int i = 0; i < PageCount; i++) pages.Add(null);
        pages[PausePage] = RacePausePage.Build(world, root, hud);
        // The lap count is read here, once, for the starting lap texts, so lapCounter.lapNumber
        // must be set before Build is called.
        pages[RacePage] = hud.RaceDisplay(root, lapCounter.lapNumber);
        pages[ResultsPage] = RaceResultsPage.Build(root, hud, lapCounter);
        pages[SetUpPage] = TitlePage(root, "Page_07_SetUp", "Loading...");
        pages[NameEntryPage] = RaceNameEntryPage.Build(root, hud, trackName);
        pages[CongratulationPage] = RaceCongratulationPage.Build(root, hud, lapCounter, hud._placements);
        for (int i = 0; i < PageCount; i++)
            if (pages[i] is { } page && i != SetUpPage) page.SceneObject.SetActive(false);

        hud.Keys.obj_Result = pages[ResultsPage]!.SceneObject;
        hud.Keys.obj_SaveYourScore = pages[NameEntryPage]!.SceneObject;
        hud.Keys.obj_Congratulation = pages[CongratulationPage]!.SceneObject;
        hud.Keys.racePage = RacePage;

        var layout = root.AddComponent<RaceHudLayout>();
        layout.splitScreenMarker = hud.Divider1;
        layout.placements.AddRange(hud._placements);
        // All pages but one are inactive by now, so includeInactive is needed to find their labels
        // too. The loop below then syncs each label once, without waiting for the layout's first
        // late frame.
        root.GetComponentsInChildren(layout.labels, includeInactive: true);
        foreach (var link in layout.labels) link.Sync();
        return hud;
    }

    CanvasGroup RaceDisplay(SceneObject root, int lapNumber)
    {
        var page = UIFactory.CreatePage(root, "Page_05_Race");
        var p = page.SceneObject;
        // Anchors on the top edge: 0.25 and 0.75 are the middles of the two halves. The centre
        // value also serves as a top-middle pivot.
        Vector2 left = new(0.25f, 0f), right = new(0.75f, 0f), centre = new(0.5f, 0f);

        var timer = Group(p, "Grp_Timer", UIFactory.TopCenter, new Vector2(0f, Top), new Vector2(230f, 62f));
        PlateFor(timer);
        TxtTimer = BigLabel(timer, "Txt_Timer", "00:000", 40, Vector4.One, out _);
        Place(timer, centre, centre, new Vector2(0f, Top), left, centre, new Vector2(0f, Top));
        // On a split screen each half has its own timer, the second one repeating the race's.
        var timer2 = Group(p, "Grp_Timer_P2", right, new Vector2(0f, Top), new Vector2(230f, 62f));
        PlateFor(timer2);
        // The copy needs no field on RaceHud: its HudLabel takes TxtTimer as source, so code that
        // writes the time has one text to update.
        BigLabel(timer2, "Txt_Timer_P2", "00:000", 40, Vector4.One, out _).GetComponent<HudLabel>()!.source = TxtTimer;
        Place(timer2, right, centre, new Vector2(0f, Top), right, centre, new Vector2(0f, Top), splitOnly: true);

        // Player 1's position keeps the top left corner in both layouts, so it has no placement
        // entry.
        var p1 = Group(p, "Grp_P1_Position", UIFactory.TopLeft, new Vector2(Margin, Top), new Vector2(168f, 112f));
        (Player1Position, Player1PositionPart2, TxtP1) = PositionDisplay(p1, "Player1", "1/4");

        var p1Lap = Group(p, "Grp_P1_Lap", UIFactory.TopRight, new Vector2(-Margin, Top), new Vector2(200f, 62f));
        TxtP1Lap = LapDisplay(p1Lap, "Player1LapCounter", lapNumber);
        Player1LapCounter = TxtP1Lap.SceneObject;
        // A half has no room for three plates in a row: there the lap display stands under the half's timer.
        Place(p1Lap, UIFactory.TopRight, UIFactory.TopRight, new Vector2(-Margin, Top), left, centre, new Vector2(0f, Top + 70f));

        // This corner is also where player 1's lap display stands on a full screen. The two do not
        // meet, because that display moves to the left half once the screen is split and player
        // 2's stays hidden until then.
        var p2 = Group(p, "Grp_P2_Position", UIFactory.TopRight, new Vector2(-Margin, Top), new Vector2(168f, 112f));
        Pivot(p2, UIFactory.TopRight);
        (Player2Position, Player2PositionPart2, TxtP2) = PositionDisplay(p2, "Player2", "2/4");

        // The timer plate runs from 14 to 76 (Top plus its height of 62), so starting at 14 + 70 =
        // 84 leaves a gap of 8 under it.
        var p2Lap = Group(p, "Grp_P2_Lap", right, new Vector2(0f, Top + 70f), new Vector2(200f, 62f));
        Pivot(p2Lap, centre);
        TxtP2Lap = LapDisplay(p2Lap, "Player2LapCounter", lapNumber);
        Player2LapCounter = TxtP2Lap.SceneObject;
        // Player 2's displays wait for the race manager, which shows them only in a two-player race.
        Player2Position.SetActive(false);
        Player2PositionPart2.SetActive(false);
        Player2LapCounter.SetActive(false);

        var countdown = Group(p, "Grp_Countdown", UIFactory.Center, new Vector2(0f, -150f), new Vector2(600f, 200f));
        TxtCountdown = BigLabel(countdown, "txt_Countdown", "", 150, CountdownColour, out var countdownShadow);
        // Added to the offset BigLabel already gave the shadow, not replacing it, so that the
        // shadow stays visible behind digits of size 150.
        countdownShadow.GetComponent<RectTransform>()!.anchoredPosition += new Vector2(3f, 3f);
        Vector2 middle = UIFactory.Center;
        Place(countdown, middle, middle, new Vector2(0f, -150f), new Vector2(0.25f, 0.5f), middle, new Vector2(0f, -110f));
        var countdown2 = Group(p, "Grp_Countdown_P2", new Vector2(0.75f, 0.5f), new Vector2(0f, -110f), new Vector2(600f, 200f));
        var mirror = BigLabel(countdown2, "txt_Countdown_P2", "", 150, CountdownColour, out var mirrorShadow);
        mirror.GetComponent<HudLabel>()!.source = TxtCountdown;
        mirrorShadow.GetComponent<RectTransform>()!.anchoredPosition += new Vector2(3f, 3f);
        // Both layouts are identical here; the entry exists for splitOnly, which hides the copy on
        // a full screen.
        Place(countdown2, new Vector2(0.75f, 0.5f), middle, new Vector2(0f, -110f), new Vector2(0.75f, 0.5f), middle, new Vector2(0f, -110f), splitOnly: true);

        PauseButton = Button(p, "Btn_Pause", "II", UIFactory.TopCenter, new Vector2(160f, Top + 3f), new Vector2(56f, 56f), () => Keys.F_OpenMenu(), 30);
        PauseButton.SceneObject.Tag = CheckForInputs.PauseButtonTag;
        // On a full screen the timer is 230 wide and centred, so its right edge is 115 from the
        // middle; the button's left edge at 127 leaves a gap of 12. On a split screen the timers
        // move into the halves and the button takes the freed centre. The position given at
        // creation holds only until the layout is first applied.
        Place(PauseButton.SceneObject, centre, new Vector2(0f, 0f), new Vector2(127f, Top + 3f), centre, centre, new Vector2(0f, Top + 3f));
        return page;
    }

    /// <summary>
    /// Records where a display stands in each layout without moving it; RaceHudLayout does that
    /// through HudPlacement.Apply. The object must already have a RectTransform.
    /// </summary>
    void Place(SceneObject obj, Vector2 singleAnchor, Vector2 singlePivot, Vector2 singlePosition, Vector2 splitAnchor, Vector2 splitPivot, Vector2 splitPosition, bool splitOnly = false)
    {
        _placements.Add(new HudPlacement
        {
            Rect = obj.GetComponent<RectTransform>()!,
            SingleAnchor = singleAnchor, SinglePivot = singlePivot, SinglePosition = singlePosition,
            SplitAnchor = splitAnchor, SplitPivot = splitPivot, SplitPosition = splitPosition,
            SplitOnly = splitOnly,
        });
    }

    /// <summary>
    /// Returns the number and its "POS" caption as separate objects because they are switched
    /// separately. The plate is registered as a follower of the number's HudLabel, as the group
    /// around it is not switched with them.
    /// </summary>
    static (SceneObject position, SceneObject caption, Text label) PositionDisplay(SceneObject group, string player, string start)
    {
        var plate = PlateFor(group);
        var caption = UIFactory.CreateText(group, player + "PositionPart2", "POS", UIFactory.TopLeft, new Vector2(14f, 6f), new Vector2(140f, 26f), 22, TextAnchor.UpperLeft);
        caption.color = Caption;
        var label = BigLabel(group, player + "Position", start, 64, Vector4.One, out _, new Vector2(0f, 12f));
        label.GetComponent<HudLabel>()!.followers.Add(plate);
        return (label.SceneObject, caption.SceneObject, label);
    }

    /// <summary>
    /// The text starts on the first lap, for example "Lap 1/3" when lapNumber is 3.
    /// </summary>
    static Text LapDisplay(SceneObject group, string name, int lapNumber)
    {
        var plate = PlateFor(group);
        var label = BigLabel(group, name, "Lap 1/" + lapNumber, 36, Vector4.One, out _);
        label.GetComponent<HudLabel>()!.followers.Add(plate);
        return label;
    }

    /// <summary>
    /// A shaded page with one large title and no controls, used for the set-up page that covers the
    /// race while it loads.
    /// </summary>
    static CanvasGroup TitlePage(SceneObject root, string name, string title)
    {
        var page = UIFactory.CreatePage(root, name);
        Shade(page.SceneObject);
        var group = Group(page.SceneObject, "Grp_Title", UIFactory.Center, new Vector2(0f, -60f), new Vector2(900f, 160f));
        BigLabel(group, "Txt_Title", title, 96, Vector4.One, out _);
        return page;
    }
}
