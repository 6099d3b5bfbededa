/*
 * Builds the name entry page around one LeaderboardSystem, which receives the character set, the
 * texts it writes to and the clicks of the letter buttons. Build lays out the signing panel, calls
 * Wheel and Leaderboard to fill in the remaining texts, then Link to join the controls for
 * keyboard and gamepad. Pressing SAVE stores the name, redraws the board and locks the signing
 * controls, leaving restart and menu usable. The wheel is handed back through hud.LetterWheel.
 */
using System.Numerics;
using Trackwright.Engine;
using static Trackwright.HudKit;

namespace Trackwright;

/// <summary>
/// Race page 9, the time trial's end: the player's time and a letter wheel to sign it on the left, the
/// track's fifty best beside it, then restart and menu. Once the name is saved the wheel is put away and the
/// leaderboard shows the new record.
/// </summary>
public static class RaceNameEntryPage
{
    /// <summary>A to Z, 0 to 9 and a space (the empty entry); never a comma, which would split a stored record.</summary>
    public static readonly string[] Characters = BuildCharacters();

    /// <summary>
    /// Row 4 of 9 is the middle one, with four rows on either side; changing the number of rows
    /// means moving the selection with it.
    /// </summary>
    public const int WheelLabels = 9, WheelSelection = 4;
    const float WheelStep = 26f;
    /// <summary>
    /// Two blocks of 25 lines make up the fifty places shown.
    /// </summary>
    const int LinesPerBlock = 25;

    static readonly Vector4 WheelFace = new(1f, 1f, 1f, 0.06f);
    static readonly Vector4 Selection = new(1f, 0.82f, 0.2f, 1f);
    static readonly Vector4 Dark = new(0.08f, 0.1f, 0.16f, 1f);

    /// <summary>
    /// Gives 26 letters, 10 digits and the empty entry, 37 in all, in the order the wheel steps
    /// through them.
    /// </summary>
    static string[] BuildCharacters()
    {
        var list = new List<string>();
        for (char c = 'A'; c <= 'Z'; c++) list.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) list.Add(c.ToString());
        list.Add("");
        return list.ToArray();
    }

    public static CanvasGroup Build(SceneObject root, RaceHud hud, string trackName)
    {
        var page = UIFactory.CreatePage(root, "Page_09_NameEntry");
        var p = page.SceneObject;
        Shade(p);

        var lead = p.AddComponent<LeaderboardSystem>();
        lead.arrChara = Characters;
        // The same constant places the highlight band in Wheel, so the leaderboard code and the
        // drawing agree on the selected row.
        lead.OffsetLetter = WheelSelection;
        lead.StartChara = 0;
        lead.b_ShowOpenTrack = true;
        lead.openTrackDisplayName = trackName;

        // Both panels together stay inside the narrowest canvas a 4:3 window (800x600) gives, about 1100 wide.
        var entry = Panel(p, "Grp_NameEntry", UIFactory.Center, new Vector2(-305f, -30f), new Vector2(460f, 600f), "NEW TIME");
        lead.txt_Leaderboard_Score = Label(entry, "Txt_Leaderboard_Score", "00:00:000", UIFactory.TopCenter, new Vector2(0f, 70f), new Vector2(420f, 64f), 56, Vector4.One);
        var caption = Label(entry, "Txt_EnterName", "ENTER YOUR NAME", UIFactory.TopCenter, new Vector2(0f, 138f), new Vector2(420f, 28f), 22, Soft);
        var nameBox = Group(entry, "Grp_PlayerName", UIFactory.TopCenter, new Vector2(0f, 170f), new Vector2(300f, 70f));
        PlateFor(nameBox, new Vector4(0f, 0f, 0f, 0.45f), 12f);
        lead.txt_PlayerName = Label(nameBox, "txt_PlayerName", "-", UIFactory.Center, Vector2.Zero, new Vector2(290f, 66f), 52, Caption);

        var wheel = Wheel(entry, lead);
        var up = Button(entry, "Btn_Last_Letter", "PREV", UIFactory.TopCenter, new Vector2(-120f, 262f), new Vector2(96f, 96f), lead.Display_Last_Letter, 24);
        var down = Button(entry, "Btn_Next_Letter", "NEXT", UIFactory.TopCenter, new Vector2(-120f, 386f), new Vector2(96f, 96f), lead.Display_Next_Letter, 24);
        // PREV and NEXT are left out of directional navigation, so focus passes from the wheel
        // straight to ADD; they remain clickable.
        up.navigation = NavigationMode.None;
        down.navigation = NavigationMode.None;
        var add = Button(entry, "Btn_AddLetter", "ADD", UIFactory.TopCenter, new Vector2(130f, 262f), new Vector2(130f, 96f), lead.AddLetter);
        var delete = Button(entry, "Btn_SupprLetter", "DEL", UIFactory.TopCenter, new Vector2(130f, 386f), new Vector2(130f, 96f), lead.SupprLetter);
        // Created without an action because its handler, added further down, needs the SAVED label
        // and the restart button, which do not exist yet.
        var validate = Button(entry, "Btn_Validate", "SAVE", UIFactory.TopCenter, new Vector2(0f, 514f), new Vector2(260f, 64f));
        var saved = Label(entry, "Txt_Saved", "SAVED!", UIFactory.TopCenter, new Vector2(0f, 514f), new Vector2(300f, 64f), 40, Caption);
        saved.SceneObject.SetActive(false);

        Leaderboard(p, lead);

        var restart = Button(p, "Btn_RestartGame", "RESTART", UIFactory.BottomCenter, new Vector2(-130f, -20f), new Vector2(230f, 56f), () => hud.Loader.ReloadAScene());
        var menu = Button(p, "Btn_Menu", "MENU", UIFactory.BottomCenter, new Vector2(130f, -20f), new Vector2(230f, 56f), () => hud.Loader.LoadASceneWithThisNumber(TrackwrightGame.MenuIndex));

        // Runs only once all six buttons exist, since each link refers to another button.
        Link(wheel, add, delete, validate, restart, menu);
        var keys = wheel.SceneObject.AddComponent<LetterWheelKeys>();
        keys.leaderboard = lead;
        keys.wheel = wheel;

        Selectable[] signing = { wheel, up, down, add, delete, validate };
        validate.onClick.Add(() =>
        {
            // Validate comes first so that the board drawn by ShowLeaderboard already includes the
            // new time.
            lead.Validate();
            lead.ShowLeaderboard(lead.World.ActiveScene.Name, trackName);
            // Saved once: the controls that sign the time are put away, so a second press cannot add it again.
            foreach (var control in signing) control.interactable = false;
            validate.SceneObject.SetActive(false);
            saved.SceneObject.SetActive(true);
            caption.text = "ON THE LEADERBOARD";
            // The SAVE button has just been deactivated, so focus is moved to a control that can
            // still be used.
            restart.Select();
        });

        hud.LetterWheel = wheel;
        return page;
    }

    /// <summary>The wheel: a column of labels over a focusable face, the selection band across its middle.</summary>
    static Button Wheel(SceneObject entry, LeaderboardSystem lead)
    {
        // Nine rows of 26 plus 12 give a height of 246, which leaves 6 above the first row and 6
        // below the last.
        var face = UIFactory.CreateImage(entry, "Btn_LetterWheel", UIFactory.TopCenter, new Vector2(0f, 256f), new Vector2(100f, WheelLabels * WheelStep + 12f), WheelFace, ImageShape.Rounded);
        var wheel = face.SceneObject.AddComponent<Button>();
        wheel.targetGraphic = face;
        wheel.onClick.Add(lead.AddLetter);
        // The band starts at 6 + 4 * 26 - 4 = 106 and is 34 high, so it reaches 4 beyond the
        // selected row (110 to 136) on both sides. It is created before the labels so that the
        // dark letter is drawn over it.
        var band = UIFactory.CreateImage(face.SceneObject, "Selection", UIFactory.TopCenter, new Vector2(0f, 6f + WheelSelection * WheelStep - 4f), new Vector2(100f, WheelStep + 8f), Selection, ImageShape.Rounded);
        band.cornerRadius = 8f;
        // Lets a press on the band reach the wheel's face beneath it.
        band.raycastTarget = false;
        lead.txt_Center = new Text?[WheelLabels];
        for (int i = 0; i < WheelLabels; i++)
        {
            bool selected = i == WheelSelection;
            int distance = Math.Abs(i - WheelSelection);
            // Letters fade with distance from the selection: 0.82 opacity for the neighbours, down
            // to 0.28 four rows away. Past five rows the value would fall below zero, so a longer
            // wheel needs a smaller step.
            var colour = selected ? Dark : new Vector4(1f, 1f, 1f, 1f - distance * 0.18f);
            lead.txt_Center[i] = Label(face.SceneObject, "txt_Center_" + i, "", UIFactory.TopCenter, new Vector2(0f, 6f + i * WheelStep), new Vector2(96f, WheelStep), selected ? 28 : 20, colour);
        }
        return wheel;
    }

    static void Leaderboard(SceneObject page, LeaderboardSystem lead)
    {
        var board = Panel(page, "Grp_Leaderboard", UIFactory.Center, new Vector2(250f, -30f), new Vector2(600f, 600f), "LEADERBOARD");
        lead.txt_OnLeaderboard_LCD_Name = Label(board, "txt_OnLeaderboard_LCD_Name", "", UIFactory.TopCenter, new Vector2(0f, 64f), new Vector2(560f, 30f), 26, Soft);
        // Must suit the column height set in Block: 25 lines in 470 leave 18.8 for each line of
        // size 15 text.
        lead.rowsPerBlock = LinesPerBlock;
        (lead.txt_OnLeaderboard_Position, lead.txt_OnLeaderboard_Name, lead.txt_OnLeaderboard_Score, lead.txt_OnLeaderboard_Loop) = Block(board, "1", 6f);
        (lead.txt_OnLeaderboard_Position2, lead.txt_OnLeaderboard_Name2, lead.txt_OnLeaderboard_Score2, lead.txt_OnLeaderboard_Loop2) = Block(board, "2", 300f);
    }

    /// <summary>
    /// Lays out one block of four columns from its left edge x. The last column ends at x + 294, so
    /// the block at 6 ends at 300, where the second begins, and that one ends at 594 inside the 600
    /// wide board.
    /// </summary>
    static (Text position, Text name, Text score, Text loop) Block(SceneObject board, string suffix, float x)
    {
        const float top = 100f, lines = 124f, height = 470f;
        Label(board, "Txt_HeaderPosition" + suffix, "#", UIFactory.TopLeft, new Vector2(x, top), new Vector2(40f, 22f), 18, Caption, TextAnchor.MiddleRight);
        Label(board, "Txt_HeaderName" + suffix, "NAME", UIFactory.TopLeft, new Vector2(x + 56f, top), new Vector2(90f, 22f), 18, Caption, TextAnchor.MiddleLeft);
        Label(board, "Txt_HeaderTime" + suffix, "TIME", UIFactory.TopLeft, new Vector2(x + 150f, top), new Vector2(120f, 22f), 18, Caption, TextAnchor.MiddleRight);
        var position = Column(board, "txt_OnLeaderboard_Position" + suffix, new Vector2(x, lines), 40f, height, TextAnchor.UpperRight);
        var name = Column(board, "txt_OnLeaderboard_Name" + suffix, new Vector2(x + 56f, lines), 90f, height, TextAnchor.UpperLeft);
        var score = Column(board, "txt_OnLeaderboard_Score" + suffix, new Vector2(x + 150f, lines), 120f, height, TextAnchor.UpperRight);
        var loop = Column(board, "txt_OnLeaderboard_Loop" + suffix, new Vector2(x + 274f, lines), 20f, height, TextAnchor.UpperLeft);
        return (position, name, score, loop);
    }

    /// <summary>
    /// One text holds a whole column, a line per record. Wrapping is off because a wrapped entry
    /// would push the lines below it out of step with the other columns.
    /// </summary>
    static Text Column(SceneObject board, string name, Vector2 position, float width, float height, TextAnchor alignment)
    {
        var column = UIFactory.CreateText(board, name, "", UIFactory.TopLeft, position, new Vector2(width, height), 15, alignment);
        column.color = Vector4.One;
        column.wrap = false;
        return column;
    }

    /// <summary>
    /// Sets the focus path by hand: wheel, ADD, DEL, SAVE, then RESTART and MENU side by side. Left
    /// from ADD, DEL or SAVE returns to the wheel, and up from either bottom button returns to
    /// SAVE. Directions not assigned here are left as they were.
    /// </summary>
    static void Link(Button wheel, Button add, Button delete, Button validate, Button restart, Button menu)
    {
        foreach (var s in new Selectable[] { wheel, add, delete, validate, restart, menu }) s.navigation = NavigationMode.Explicit;
        wheel.selectOnRight = add;
        add.selectOnLeft = wheel;
        add.selectOnDown = delete;
        delete.selectOnLeft = wheel;
        delete.selectOnUp = add;
        delete.selectOnDown = validate;
        validate.selectOnUp = delete;
        validate.selectOnLeft = wheel;
        validate.selectOnDown = restart;
        restart.selectOnUp = validate;
        restart.selectOnRight = menu;
        menu.selectOnLeft = restart;
        menu.selectOnUp = validate;
    }
}
