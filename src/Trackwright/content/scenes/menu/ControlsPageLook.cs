/*
 * Repaints the page from the state of SetupInputs at the end of each frame and keeps no bindings
 * itself. OnLateFrame walks both blocks, lets ShowRow paint each row and remembers which one is
 * listening. It then has LinkNavigation rebuild the focus grid from the rows now active, and takes
 * the status and hint lines from PadText and HelpText. ControlsPage fills the public fields while
 * building; the private ones are working arrays and caches that spare rebuilding text. In the
 * arrays k is the player number minus one.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The controls page as the player sees it: the row that waits for a key glows and blinks, every binding has a
/// readable caption beside it, the message line sits right under the visible rows, each player's block says
/// which gamepad it would use, the page's hint line says what to press while a row listens, and the focus
/// moves between the rows of both blocks as a grid.
/// </summary>
public sealed class ControlsPageLook : Component
{
    public static readonly Vector4 RowColor = new(1f, 1f, 1f, 0.06f);
    public static readonly Vector4 ListeningRowColor = new(1f, 0.6f, 0.1f, 0.55f);
    public static readonly Vector4 ListeningFace = new(1f, 0.72f, 0.22f, 1f);
    public static readonly Vector4 ListeningLabel = new(0.45f, 0.05f, 0f, 1f);
    public static readonly Vector4 CaptionColor = new(0.62f, 0.82f, 1f, 1f);
    public static readonly Vector4 UnboundColor = new(0.6f, 0.62f, 0.68f, 1f);

    /// <summary>
    /// A step of 38 for rows 34 high leaves 4 between them.
    /// </summary>
    public const float RowTop = 84f, RowStep = 38f, RowHeight = 34f;

    public SetupInputs? setup;
    public string[] Captions = Array.Empty<string>();
    public readonly List<Text?>[] Readable = { new(), new() };
    public readonly RectTransform?[] Panels = new RectTransform?[2];
    public readonly Text?[] PadStatus = new Text?[2];
    public Text? Help;

    // The focus walks the page as a grid: down each block's column, across to the same row of the other block,
    // and from the last shown row to Back (player 1) or Reset (player 2). Rows come and go with the view.
    public readonly Selectable?[] Controllers = new Selectable?[2];
    public Selectable? Back, Reset;
    /// <summary>
    /// One place more than there are actions, for the controller button at the top.
    /// </summary>
    readonly Selectable?[,] _column = new Selectable?[2, BindingKeys.ActionCount + 1];
    readonly int[,] _slot = new int[2, BindingKeys.ActionCount + 1]; // -1 the controller button, else the action
    /// <summary>
    /// Entries of _column and _slot beyond this length are leftovers from earlier frames and must
    /// not be read.
    /// </summary>
    readonly int[] _columnLength = new int[2];

    // A caption is worked out again only when its row's label changes.
    readonly string?[,] _captionFrom = new string?[2, BindingKeys.ActionCount];
    IReadOnlyList<string>? _namesSeen;
    /// <summary>
    /// Row -1 matches no listening row, so the first request builds its text.
    /// </summary>
    int _helpPlayer, _helpRow = -1;
    bool _helpPad;
    string _help = "";

    protected override void OnLateFrame()
    {
        // LinkNavigation, PadText and HelpText use setup without checking and rely on this return.
        if (setup is null) return;
        // Two cycles a second: a quarter second on, a quarter second off.
        bool blinkOn = MathF.Sin(World.Clock.SinceStart * MathF.Tau * 2f) >= 0f;
        int listeningPlayer = 0, listeningRow = -1;
        for (int k = 0; k < setup.ListOfVisualizationObjects.Count && k < 2; k++)
        {
            var block = setup.ListOfVisualizationObjects[k];
            int visible = 0;
            for (int r = 0; r < block.Buttons.Count && r < BindingKeys.ActionCount; r++)
            {
                if (block.Buttons[r] is not { } button) continue;
                // The last active row plus one, not a count: with rows 0 to 2 and 5 active it is
                // 6, so a gap in the middle keeps its space.
                if (button.ActiveSelf) visible = r + 1;
                bool listening = setup.b_WaitForInputs && button.Name == setup.s_currentButtonToModify;
                if (listening) (listeningPlayer, listeningRow) = (k + 1, r);
                ShowRow(block, k, r, button, listening, blinkOn);
            }
            // With 6 visible rows this is 84 + 6 * 38 = 312, which puts the message at 314 and
            // makes the panel 352 high.
            float under = RowTop + visible * RowStep;
            if (block.Info?.GetComponent<RectTransform>() is { } info) info.anchoredPosition = new Vector2(info.anchoredPosition.X, under + 2f);
            if (Panels[k] is { } panel) panel.sizeDelta = new Vector2(panel.sizeDelta.X, under + 40f);
        }
        LinkNavigation();
        var names = World.Input.GetJoystickNames();
        // Compares the list object, not its contents, so the pad lines are rewritten only when
        // another list is handed out.
        if (!ReferenceEquals(_namesSeen, names))
        {
            _namesSeen = names;
            for (int k = 0; k < 2; k++)
                if (PadStatus[k] is { } status) status.text = PadText(k, names);
        }
        if (Help is not null)
        {
            Help.text = HelpText(listeningPlayer, listeningRow);
            Help.color = listeningRow >= 0 ? ListeningFace : MenuLook.Dim;
        }
    }

    /// <summary>
    /// Paints one row. The strip behind it glows steadily while it listens; only the button's face
    /// and label blink.
    /// </summary>
    void ShowRow(_ListOfVisualizationObjects block, int k, int r, SceneObject button, bool listening, bool blinkOn)
    {
        if (r < block.Shadow.Count && block.Shadow[r]?.GetComponent<Image>() is { } shadow) shadow.color = listening ? ListeningRowColor : RowColor;
        if (button.GetComponent<Image>() is { } face) face.color = listening && blinkOn ? ListeningFace : UIFactory.ButtonFace;
        var label = r < block.InputNames.Count ? block.InputNames[r] : null;
        if (label is not null) label.color = listening && blinkOn ? ListeningLabel : UIFactory.ButtonLabel;
        if (r >= Readable[k].Count || Readable[k][r] is not { } readable) return;
        // Set each frame, so a row that is hidden takes its readable caption with it.
        readable.SceneObject.SetActive(button.ActiveSelf);
        if (listening)
        {
            // Forgetting the source makes the caption come back after listening, even if the remap
            // was cancelled and the label is the same string as before.
            _captionFrom[k, r] = null;
            readable.text = "Esc cancels";
            readable.color = ListeningFace;
            return;
        }
        string shown = label?.text ?? "";
        // A cheap reference check: an equal but new string only costs one more conversion. A null
        // entry never matches, because shown is at least an empty string.
        if (ReferenceEquals(_captionFrom[k, r], shown)) return;
        _captionFrom[k, r] = shown;
        string caption = BindingCaption.For(shown);
        readable.text = caption;
        readable.color = caption is BindingCaption.NotBound or BindingCaption.Unknown ? UnboundColor : CaptionColor;
    }

    /// <summary>
    /// Works in two passes, because Across reads the other block's column and both must be
    /// collected before any links are set.
    /// </summary>
    void LinkNavigation()
    {
        for (int k = 0; k < 2; k++)
        {
            int n = 0;
            // The targets are evaluated left to right, so both arrays are written at the old n and
            // only then does it grow. Slot -1 sorts the controller button above action 0.
            if (Controllers[k] is { } controller && controller.IsInteractable()) (_column[k, n], _slot[k, n++]) = (controller, -1);
            if (k < setup!.ListOfVisualizationObjects.Count)
            {
                var rows = setup.ListOfVisualizationObjects[k].Buttons;
                // Hidden rows are left out, so focus steps straight from one visible row to the
                // next.
                for (int r = 0; r < rows.Count && r < BindingKeys.ActionCount; r++)
                    if (rows[r] is { ActiveSelf: true } row && row.GetComponent<Selectable>() is { } button) (_column[k, n], _slot[k, n++]) = (button, r);
            }
            _columnLength[k] = n;
        }
        for (int k = 0; k < 2; k++)
        {
            // Player 1's column ends at Back and player 2's at Reset.
            var bottom = k == 0 ? Back : Reset;
            for (int i = 0; i < _columnLength[k]; i++)
            {
                var s = _column[k, i]!;
                s.navigation = NavigationMode.Explicit;
                s.selectOnUp = i > 0 ? _column[k, i - 1] : null;
                s.selectOnDown = i + 1 < _columnLength[k] ? _column[k, i + 1] : bottom;
                // Player 1's block is on the left, so its controls link only to the right, and
                // player 2's only to the left.
                var across = Across(1 - k, _slot[k, i]);
                s.selectOnLeft = k == 1 ? across : null;
                s.selectOnRight = k == 0 ? across : null;
            }
            if (bottom is null) continue;
            bottom.navigation = NavigationMode.Explicit;
            // Up from Back or Reset returns to the last row shown, or nowhere if the column is
            // empty.
            bottom.selectOnUp = _columnLength[k] > 0 ? _column[k, _columnLength[k] - 1] : null;
            bottom.selectOnLeft = k == 1 ? Back : null;
            bottom.selectOnRight = k == 0 ? Reset : null;
        }
    }

    // The same action in the other block, or the nearest one above it there (the controller button first).
    Selectable? Across(int other, int slot)
    {
        Selectable? best = null;
        for (int j = 0; j < _columnLength[other]; j++)
        {
            // Relies on slots in rising order. With -1, 0, 1 and 4 on the other side, slot 3 lands
            // on 1 and slot 4 on 4. If even the first entry lies beyond the slot it is still
            // taken, so the result is null only for an empty column.
            if (_slot[other, j] > slot && best is not null) break;
            best = _column[other, j];
        }
        return best;
    }

    /// <summary>
    /// Player k needs k + 1 connected pads: with one pad, player 2 is asked for a second.
    /// </summary>
    string PadText(int k, IReadOnlyList<string> names)
    {
        int count = setup!.ConnectedGamepads();
        if (count < k + 1)
            return k == 0 ? "Connect a gamepad to play with one"
                : count == 0 ? "Connect two gamepads for player 2 to use one" : "Connect a second gamepad for player 2";
        int seen = 0;
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i].Length == 0) continue;
            // Empty names don't count towards k but keep their number: for an empty name followed
            // by "X", player 1 reads "Gamepad 2: X".
            if (seen++ == k) return "Gamepad " + (i + 1) + ": " + names[i];
        }
        return "";
    }

    /// <summary>
    /// Runs each frame, so the sentence is kept in _help and rebuilt only when the player, the row
    /// or the controller type changes.
    /// </summary>
    string HelpText(int player, int row)
    {
        if (row < 0) return ControlsPage.Hint;
        bool pad = (player == 1 ? setup!.s_ControllerType : setup!.s_ControllerTypeP2) == SetupInputs.Gamepad;
        if (player != _helpPlayer || row != _helpRow || pad != _helpPad)
        {
            (_helpPlayer, _helpRow, _helpPad) = (player, row, pad);
            // Captions is empty until the page fills it, so a missing entry falls back to the
            // action's own name.
            string action = row < Captions.Length ? Captions[row] : BindingKeys.ActionName(row);
            _help = "Player " + player + ", " + action + ":  "
                + (pad ? "press a button of pad " + player + ", or push a stick or trigger all the way" : "press the new key")
                + "  -  Esc cancels";
        }
        return _help;
    }
}
