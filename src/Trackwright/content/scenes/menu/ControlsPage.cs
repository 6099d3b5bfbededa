/*
 * Builds the remapping page and fills the parallel lists that SetupInputs and ControlsPageLook
 * read by index. Build adds those components first, then calls BuildBlock for player 1 and player
 * 2, so that list entry 0 belongs to player 1. The reset and Back buttons, the hint line and the
 * first focus are wired afterwards, as some of that needs the finished rows. Object names and tags
 * matter as much as the references here: presses are reported by name, and rows are recognised by
 * tag.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Menu page 4: remapping the keyboard and gamepad bindings of both players, one block each, side by side.
/// Each block has its controller-type button, nine rows (caption, row button with the bound value, readable
/// caption) and the player's message line; the reset and Back buttons stand under the blocks.
/// </summary>
public static class ControlsPage
{
    /// <summary>
    /// Indexed by action number, so the order must match BindingKeys and there must be at least
    /// ActionCount entries, or BuildBlock runs past the end.
    /// </summary>
    public static readonly string[] Captions = { "Steer left", "Steer right", "Accelerate", "Brake", "Other", "Respawn", "Validate", "Back", "Pause" };

    public const float BlockWidth = 600f, BlockTop = 140f;

    public const string Hint = "Arrows or D-pad to move  -  Enter, A or a click to change a control  -  Esc or B to go back";
    static readonly Vector4 MessageColor = new(1f, 0.55f, 0.35f, 1f);

    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = MenuPages.Frame(ctx, "Page_04_Controls", "CONTROLS", Hint);
        var obj = page.SceneObject;
        var setup = obj.AddComponent<SetupInputs>();
        setup.eventSystem = ctx.EventSystem;
        var cars = obj.AddComponent<UpdateCarSettingInUI>();
        var look = obj.AddComponent<ControlsPageLook>();
        look.setup = setup;
        look.Captions = Captions;

        // Player 1 must come first, because BuildBlock appends to the lists while it writes the
        // look's arrays at player - 1.
        for (int player = 1; player <= 2; player++) BuildBlock(obj, setup, look, player);

        var reset = UIFactory.CreateButton(obj, SetupInputs.DefaultButton, "Reset to defaults", UIFactory.BottomRight, new Vector2(-40f, -36f), new Vector2(300f, 62f),
            () => setup.PressNavigationButton(SetupInputs.DefaultButton));
        Tag(reset, SetupInputs.NavigationTag);
        // The frame's hint line turns into the listening row's instructions.
        look.Help = obj.Transform.Find("Txt_Hint")!.SceneObject.GetComponent<Text>();

        look.Reset = reset;
        // Remapping is stopped first, so the cars' inputs are updated when no row is listening any
        // more.
        look.Back = MenuPages.BackButton(ctx, page, () =>
        {
            setup.StopAllSequences();
            cars.updateAllCarInputsWhenExitInputMenu();
        });
        // An OnEnable run inside AddComponent would find setup null and return; the bindings are
        // loaded when the page is enabled with setup in place.
        obj.AddComponent<ControlsPageBinding>().setup = setup;
        // Player 1's first row, which exists only after BuildBlock has run.
        obj.AddComponent<PageFirstSelected>().first = setup.ListOfVisualizationObjects[0].Buttons[0]!.GetComponent<Button>();
        EnsureMenuKeys(ctx.World);
        return page;
    }

    /// <summary>
    /// Builds one player's panel, controller button and rows, then appends one entry to each of the
    /// setup's two lists. k is the zero-based player index.
    /// </summary>
    static void BuildBlock(SceneObject page, SetupInputs setup, ControlsPageLook look, int player)
    {
        int k = player - 1;
        // Blocks start at x 20 and 660. The height of 500 is provisional: ControlsPageLook resizes
        // the panel to the rows on show.
        var panel = MenuLook.PanelAt(page, "Panel_J" + player, UIFactory.TopLeft, new Vector2(20f + k * (BlockWidth + 40f), BlockTop), new Vector2(BlockWidth, 500f));
        var block = panel.SceneObject;
        look.Panels[k] = panel.GetComponent<RectTransform>();

        var title = UIFactory.CreateText(block, "Txt_Player_J" + player, "PLAYER " + player, UIFactory.TopLeft, new Vector2(20f, 10f), new Vector2(240f, 44f), 30, TextAnchor.MiddleLeft);
        title.color = MenuLook.Gold;
        var type = UIFactory.CreateButton(block, player == 1 ? SetupInputs.ControllerButtonJ1 : SetupInputs.ControllerButtonJ2, SetupInputs.Keyboard,
            UIFactory.TopRight, new Vector2(-16f, 10f), new Vector2(200f, 44f), null, 22);
        // Added after creation because the handler passes the button's own name, and type can't be
        // used inside its own declaration.
        type.onClick.Add(() => setup.PressNavigationButton(type.SceneObject.Name));
        look.Controllers[k] = type;
        Tag(type, SetupInputs.NavigationTag);
        var status = UIFactory.CreateText(block, "Txt_PadStatus_J" + player, "", UIFactory.TopRight, new Vector2(-16f, 58f), new Vector2(560f, 26f), 17, TextAnchor.MiddleRight);
        status.color = MenuLook.Dim;
        look.PadStatus[k] = status;

        var rows = new _ListOfVisualizationObjects();
        var lists = new _ListOfInputs();
        // Each pass adds exactly one entry to each row list, so index r means the same action in
        // all of them.
        for (int r = 0; r < BindingKeys.ActionCount; r++)
        {
            // Row 0 sits at 84, row 1 at 122 and row 8 at 388.
            float y = ControlsPageLook.RowTop + r * ControlsPageLook.RowStep;
            string action = BindingKeys.ActionName(r);
            var shadow = UIFactory.CreateImage(block, "Shadow_" + action + "_J" + player, UIFactory.TopLeft, new Vector2(8f, y), new Vector2(BlockWidth - 16f, ControlsPageLook.RowHeight),
                ControlsPageLook.RowColor, ImageShape.Rounded);
            shadow.raycastTarget = false;
            var caption = UIFactory.CreateText(block, "Txt_" + action + "_J" + player, Captions[r], UIFactory.TopLeft, new Vector2(24f, y), new Vector2(170f, ControlsPageLook.RowHeight), 22, TextAnchor.MiddleLeft);
            // Has no click handler of its own. Its name is what ControlsPageLook compares with
            // s_currentButtonToModify to find the listening row.
            var button = UIFactory.CreateButton(block, SetupInputs.RowName(r, player), "", UIFactory.TopLeft, new Vector2(196f, y + 2f), new Vector2(206f, ControlsPageLook.RowHeight - 4f), null, 18);
            // Must run before the label is fetched below: until Tag renames it there is no child
            // called "txt".
            Tag(button, SetupInputs.RemapTag);
            var readable = UIFactory.CreateText(block, "Txt_Readable_" + action + "_J" + player, "", UIFactory.TopLeft, new Vector2(412f, y), new Vector2(BlockWidth - 424f, ControlsPageLook.RowHeight), 17, TextAnchor.MiddleLeft);
            rows.Names.Add(caption);
            rows.Buttons.Add(button.SceneObject);
            rows.Shadow.Add(shadow.SceneObject);
            rows.InputNames.Add(button.Transform.Find("txt")!.SceneObject.GetComponent<Text>());
            look.Readable[k].Add(readable);
            // Empty entries reserve a place for each action in both lists.
            lists.Desktop.Add("");
            lists.Gamepad.Add("");
        }
        // The y of 0 is provisional, as ControlsPageLook moves the line under the last visible
        // row.
        var info = UIFactory.CreateText(block, "Txt_Info_J" + player, "", UIFactory.TopLeft, new Vector2(16f, 0f), new Vector2(BlockWidth - 32f, 32f), 21);
        info.color = MessageColor;
        rows.Info = info;
        setup.ListOfVisualizationObjects.Add(rows);
        setup.ListOfInputs.Add(lists);
    }

    // The remapping screen looks its labels up under the name "txt" and tells rows from other buttons by tag.
    static void Tag(Button button, string tag)
    {
        // Call this once per button: after the rename a second call would find no child named
        // "Text".
        button.SceneObject.Tag = tag;
        button.Transform.Find("Text")!.SceneObject.Name = "txt";
    }

    // The pad's menu keys live on this object; the remapping screen has it read them again after a rebinding.
    static void EnsureMenuKeys(World world)
    {
        // Building the page again in the same world keeps the object that is already there.
        if (world.Find(SetupInputs.MenuKeysObject) is not null) return;
        new SceneObject(world, SetupInputs.MenuKeysObject).AddComponent<CheckForInputs>();
    }
}
