using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The race scene's screens: one canvas holding the split-screen divider and the pages of the race's page
/// manager, and the race display itself (position, lap and timer for each player, and the countdown). Every
/// number the race code writes sits on a bold plate with a drop shadow, readable over a bright sky and a dark road.
/// </summary>
public sealed class RaceHud
{
    public const int PausePage = 0, RacePage = 5, ResultsPage = 6, SetUpPage = 7, NameEntryPage = 9, CongratulationPage = 10;
    public const int PageCount = 11;

    static readonly Vector4 Plate = new(0.05f, 0.07f, 0.12f, 0.62f);
    static readonly Vector4 PlateEdge = new(1f, 1f, 1f, 0.22f);
    static readonly Vector4 Shadow = new(0f, 0f, 0f, 0.75f);
    static readonly Vector4 Caption = new(1f, 0.82f, 0.2f, 1f);
    static readonly Vector4 CountdownColour = new(1f, 0.84f, 0.16f, 1f);
    static readonly Vector2 ShadowOffset = new(3f, 3f);
    static readonly Vector2 StrokeOffset = new(1.5f, 0f);

    /// <summary>How far the displays beside the centre line keep from it, clear of the timer between them.</summary>
    public const float SplitGap = 135f;

    public Canvas Canvas = null!;
    public Menu_Manager Pages = null!;
    public EventSystem EventSystem = null!;
    public SceneObject Divider1 = null!, Divider2 = null!;
    public Text TxtP1 = null!, TxtP2 = null!, TxtTimer = null!, TxtP1Lap = null!, TxtP2Lap = null!, TxtCountdown = null!;
    public SceneObject Player1Position = null!, Player1PositionPart2 = null!, Player2Position = null!, Player2PositionPart2 = null!;
    public SceneObject Player1LapCounter = null!, Player2LapCounter = null!;

    /// <summary>Builds the canvas "Canvas_MainMenu" with its pages (page 7 shown) and the scene's "EventSystem".</summary>
    public static RaceHud Build(World world, int lapNumber)
    {
        var hud = new RaceHud();
        hud.EventSystem = UIFactory.CreateEventSystem(world);
        hud.Canvas = UIFactory.CreateCanvas(world, "Canvas_MainMenu");
        var root = hud.Canvas.SceneObject;

        // The divider comes first so every page draws over it; the race manager shows it for two players only.
        hud.Divider1 = UIFactory.CreateImage(root, "obj_LineSplitScreen_Part_01", UIFactory.TopCenter, Vector2.Zero, new Vector2(10f, 0f), new Vector4(0.04f, 0.05f, 0.08f, 1f)).SceneObject;
        StretchTall(hud.Divider1);
        hud.Divider2 = UIFactory.CreateImage(root, "obj_LineSplitScreen_Part_02", UIFactory.TopCenter, Vector2.Zero, new Vector2(3f, 0f), new Vector4(1f, 0.82f, 0.2f, 1f)).SceneObject;
        StretchTall(hud.Divider2);
        hud.Divider1.SetActive(false);
        hud.Divider2.SetActive(false);

        hud.Pages = root.AddComponent<Menu_Manager>();
        for (int i = 0; i < PageCount; i++) hud.Pages.List_GroupCanvas.Add(null);
        hud.Pages.List_GroupCanvas[PausePage] = TitlePage(root, "Page_00_Pause", "PAUSED", dim: true);
        var inRaceMenu = hud.Pages.List_GroupCanvas[PausePage]!.SceneObject;
        var loader = inRaceMenu.AddComponent<LoadAScene>();
        UIFactory.CreateButton(inRaceMenu, "Btn_Menu", "Menu", UIFactory.Center, new Vector2(0f, 90f), new Vector2(260f, 64f),
            () => loader.LoadASceneWithThisNumber(TrackwrightGame.MenuIndex));
        // The settings open over the in-race menu; leaving them gives the focus back to their button.
        Button? settingsButton = null;
        var settings = SettingsPage.BuildPanel(world, root, () => settingsButton?.Select());
        settingsButton = UIFactory.CreateButton(inRaceMenu, "Btn_Settings", "Settings", UIFactory.Center, new Vector2(0f, 170f), new Vector2(260f, 64f),
            () => SettingsPage.Show(settings));
        hud.Pages.List_GroupCanvas[RacePage] = hud.RaceDisplay(root, lapNumber);
        hud.Pages.List_GroupCanvas[ResultsPage] = TitlePage(root, "Page_06_Results", "RESULTS", dim: true);
        hud.Pages.List_GroupCanvas[SetUpPage] = TitlePage(root, "Page_07_SetUp", "Loading...", dim: true);
        hud.Pages.List_GroupCanvas[NameEntryPage] = TitlePage(root, "Page_09_NameEntry", "NEW RECORD", dim: true);
        hud.Pages.List_GroupCanvas[CongratulationPage] = TitlePage(root, "Page_10_Congratulation", "FINISH!", dim: false);
        for (int i = 0; i < PageCount; i++)
            if (hud.Pages.List_GroupCanvas[i] is { } page && i != SetUpPage) page.SceneObject.SetActive(false);

        var layout = root.AddComponent<RaceHudLayout>();
        layout.splitScreenMarker = hud.Divider1;
        layout.player1Lap = hud.Player1LapCounter.Transform.Parent!.SceneObject.GetComponent<RectTransform>();
        root.GetComponentsInChildren(layout.labels, includeInactive: true);
        foreach (var link in layout.labels) link.Sync();
        return hud;
    }

    CanvasGroup RaceDisplay(SceneObject root, int lapNumber)
    {
        var page = UIFactory.CreatePage(root, "Page_05_Race");
        var p = page.SceneObject;

        var timer = Group(p, "Grp_Timer", UIFactory.TopCenter, new Vector2(0f, 14f), new Vector2(230f, 62f));
        PlateFor(timer);
        TxtTimer = BigLabel(timer, "Txt_Timer", "00:000", 40, Vector4.One, out _);

        var p1 = Group(p, "Grp_P1_Position", UIFactory.TopLeft, new Vector2(24f, 14f), new Vector2(168f, 112f));
        (Player1Position, Player1PositionPart2, TxtP1) = PositionDisplay(p1, "Player1", "4/4");

        var p1Lap = Group(p, "Grp_P1_Lap", UIFactory.TopRight, new Vector2(-24f, 14f), new Vector2(200f, 62f));
        TxtP1Lap = LapDisplay(p1Lap, "Player1LapCounter", lapNumber);
        Player1LapCounter = TxtP1Lap.SceneObject;

        var p2 = Group(p, "Grp_P2_Position", new Vector2(0.5f, 0f), new Vector2(SplitGap, 14f), new Vector2(168f, 112f));
        Pivot(p2, new Vector2(0f, 0f));
        (Player2Position, Player2PositionPart2, TxtP2) = PositionDisplay(p2, "Player2", "3/4");

        var p2Lap = Group(p, "Grp_P2_Lap", UIFactory.TopRight, new Vector2(-24f, 14f), new Vector2(200f, 62f));
        TxtP2Lap = LapDisplay(p2Lap, "Player2LapCounter", lapNumber);
        Player2LapCounter = TxtP2Lap.SceneObject;
        // Player 2's displays wait for the race manager, which shows them only in a two-player race.
        Player2Position.SetActive(false);
        Player2PositionPart2.SetActive(false);
        Player2LapCounter.SetActive(false);

        var countdown = Group(p, "Grp_Countdown", UIFactory.Center, new Vector2(0f, -150f), new Vector2(600f, 200f));
        TxtCountdown = BigLabel(countdown, "txt_Countdown", "", 150, CountdownColour, out var countdownShadow);
        countdownShadow.GetComponent<RectTransform>()!.anchoredPosition += new Vector2(3f, 3f);
        return page;
    }

    static (SceneObject position, SceneObject caption, Text label) PositionDisplay(SceneObject group, string player, string start)
    {
        var plate = PlateFor(group);
        var caption = UIFactory.CreateText(group, player + "PositionPart2", "POS", UIFactory.TopLeft, new Vector2(14f, 6f), new Vector2(140f, 26f), 22, TextAnchor.UpperLeft);
        caption.color = Caption;
        var label = BigLabel(group, player + "Position", start, 64, Vector4.One, out _, new Vector2(0f, 12f));
        label.GetComponent<HudLabel>()!.followers.Add(plate);
        return (label.SceneObject, caption.SceneObject, label);
    }

    static Text LapDisplay(SceneObject group, string name, int lapNumber)
    {
        var plate = PlateFor(group);
        var label = BigLabel(group, name, "Lap 1/" + lapNumber, 36, Vector4.One, out _);
        label.GetComponent<HudLabel>()!.followers.Add(plate);
        return label;
    }

    /// <summary>A label over a soft black copy of itself, kept in step by a <see cref="HudLabel"/>.</summary>
    static Text BigLabel(SceneObject group, string name, string text, int fontSize, Vector4 colour, out SceneObject shadowObject, Vector2 offset = default)
    {
        var shadow = UIFactory.CreateText(group, name + "_Shadow", text, UIFactory.Center, offset + ShadowOffset, Vector2.Zero, fontSize, TextAnchor.MiddleCenter);
        Fill(shadow.SceneObject, offset + ShadowOffset);
        shadow.color = Shadow;
        shadow.wrap = false;
        var stroke = UIFactory.CreateText(group, name + "_Stroke", text, UIFactory.Center, offset + StrokeOffset, Vector2.Zero, fontSize, TextAnchor.MiddleCenter);
        Fill(stroke.SceneObject, offset + StrokeOffset);
        stroke.color = colour;
        stroke.wrap = false;
        var label = UIFactory.CreateText(group, name, text, UIFactory.Center, offset, Vector2.Zero, fontSize, TextAnchor.MiddleCenter);
        Fill(label.SceneObject, offset);
        label.color = colour;
        label.wrap = false;
        var link = label.SceneObject.AddComponent<HudLabel>();
        link.label = label;
        link.shadow = shadow;
        link.stroke = stroke;
        shadowObject = shadow.SceneObject;
        return label;
    }

    static SceneObject PlateFor(SceneObject group)
    {
        var plate = UIFactory.CreateImage(group, group.Name + "_Plate", UIFactory.Center, Vector2.Zero, Vector2.Zero, Plate, ImageShape.Panel);
        plate.outlineColor = PlateEdge;
        plate.cornerRadius = 14f;
        plate.raycastTarget = false;
        Fill(plate.SceneObject, Vector2.Zero);
        return plate.SceneObject;
    }

    static CanvasGroup TitlePage(SceneObject root, string name, string title, bool dim)
    {
        var page = UIFactory.CreatePage(root, name);
        if (dim)
        {
            var shade = UIFactory.CreateImage(page.SceneObject, "Shade", UIFactory.Center, Vector2.Zero, Vector2.Zero, new Vector4(0.02f, 0.03f, 0.06f, 0.55f));
            Fill(shade.SceneObject, Vector2.Zero);
        }
        var group = Group(page.SceneObject, "Grp_Title", UIFactory.Center, new Vector2(0f, -60f), new Vector2(900f, 160f));
        BigLabel(group, "Txt_Title", title, 96, Vector4.One, out _);
        return page;
    }

    static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UIFactory.CreateRect(parent, name, anchor, position, size).SceneObject;

    static void Pivot(SceneObject obj, Vector2 pivot) => obj.GetComponent<RectTransform>()!.pivot = pivot;

    static void Fill(SceneObject obj, Vector2 offset)
    {
        var rt = obj.GetComponent<RectTransform>()!;
        rt.Stretch();
        rt.anchoredPosition = offset;
    }

    static void StretchTall(SceneObject obj)
    {
        var rt = obj.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
    }
}
