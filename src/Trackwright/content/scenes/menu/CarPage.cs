/*
 * Builds the row of car cards and, for each one, a small 3D stage far off in the same world. Build
 * calls Card for slots 0 to 3; Card makes the caption, view and name plate, then calls Stage for
 * the turntable and camera. The CarPreviewSlot on the card joins the two halves: it switches the
 * camera on and off with the card, fits its picture to the view and names the car on the pivot.
 * The selections in the context may be null, in which case their wiring is skipped and the cards
 * are still built.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Menu page 3: one card per slot of the race, each with a live, lit preview of the slot's car turning on a
/// stand, the car's name under it, and back and next buttons for the human slots. The cards of the CPU cars
/// show only in Arcade; player 2's buttons only with two players.
/// </summary>
public static class CarPage
{
    public const int Slots = 4;
    public const float StandHeight = 0.04f;
    static readonly Vector2 CardSize = new(250f, 350f);
    const float CaptionHeight = 44f, NameHeight = 56f;

    /// <summary>Where the previews stand: far from everything else in the menu, each well clear of the others.</summary>
    public static Vector3 SlotPosition(int slot) => new(200f + 20f * slot, 0f, 0f);

    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = MenuPages.Frame(ctx, "Page_03_Cars", "CHOOSE YOUR CARS",
            "Player 1: arrow keys or left stick  -  Player 2: S and F or left stick  -  Enter or A to race");
        var p = page.SceneObject;
        var selection = ctx.CarSelection;
        if (selection is not null)
        {
            selection.parentMenu = p;
            selection.inventoryItemCar = CarCatalog.Inventory();
        }

        // Four cards of 250 and three gaps of 18 take 1054 of the 1100 units.
        var row = UIFactory.CreateRect(p, "Grp_Slots", UIFactory.Center, new Vector2(0f, 6f), new Vector2(1100f, CardSize.Y)).SceneObject;
        row.AddComponent<RowLayout>().spacing = 18f;
        var rig = new SceneObject(ctx.World, "CarPreviews");
        // Slot order matters, because each Card call appends its pivot to ListOfCars and the
        // buttons address cars by slot number.
        for (int s = 0; s < Slots; s++)
        {
            var card = Card(ctx, row, rig, s);
            // The card is already built at this point; only its registration is skipped. Slot 0 is
            // not registered with the track selection at all.
            if (ctx.TrackSelection is not { } ts) continue;
            if (s == 1) ts.J2 = card;
            if (s == 2) ts.J3 = card;
            if (s == 3) ts.J4 = card;
        }
        if (ctx.TrackSelection is { } trackSelection) trackSelection.carSelection = selection;

        var back = MenuPages.BackButton(ctx, page, toPage: MenuPages.Track);
        // TrackButtons is looked up at the click, not while building; if it is null the press does
        // nothing.
        var play = MenuLook.Primary(p, "Btn_Race", "Race!", UIFactory.BottomRight, new Vector2(-40f, -36f), new Vector2(240f, 62f),
            () => ctx.TrackButtons?.LoadASceneWhenPlayIsPressed_MainMenu(), 32);
        var column = p.AddComponent<FocusColumn>();
        column.controls.AddRange(new Selectable[] { play, back });
        p.AddComponent<PageFirstSelected>().first = play;
        return page;
    }

    /// <summary>
    /// Makes one slot's card under row and its stage under rig, and returns the card so that Build
    /// can register it. Slots 0 and 1 count as human and get the car buttons.
    /// </summary>
    static SceneObject Card(MenuPageContext ctx, SceneObject row, SceneObject rig, int slot)
    {
        var card = UIFactory.CreateRect(row, "J" + (slot + 1), UIFactory.Center, Vector2.Zero, CardSize).SceneObject;
        bool human = slot < 2;

        // No panel behind the view: the preview camera draws there before the canvas.
        var caption = MenuLook.PanelAt(card, "Img_Caption", UIFactory.TopCenter, Vector2.Zero, new Vector2(CardSize.X, CaptionHeight));
        // Player 1 reads "P1" beside the second slot's "P2", as on the results board.
        string who = slot == 0 ? "P1" : "CPU";
        var captionText = MenuLook.Label(caption.SceneObject, "Txt_Slot", who, UIFactory.Center, Vector2.Zero, new Vector2(CardSize.X - 16f, CaptionHeight), 24, slot == 0 ? MenuLook.Gold : MenuLook.Soft);
        // Slot 1 starts as "CPU"; the track selection gets the label so that its text can follow
        // the number of players.
        if (slot == 1 && ctx.TrackSelection is { } ts) ts.TextPlayer2 = captionText;

        // 350 - 44 - 56 leaves 250, so the view is as high as it is wide.
        float viewHeight = CardSize.Y - CaptionHeight - NameHeight;
        // An empty rectangle: CarPreviewSlot reads its place on screen to set the camera's
        // viewport.
        var view = UIFactory.CreateRect(card, "View", UIFactory.TopCenter, new Vector2(0f, CaptionHeight), new Vector2(CardSize.X, viewHeight));

        var plate = MenuLook.PanelAt(card, "Img_NamePlate", UIFactory.BottomCenter, Vector2.Zero, new Vector2(CardSize.X, NameHeight));
        // Starts empty and is filled by CarPreviewSlot. The 100 taken off the width leaves 50 on
        // each side, just what a 44 wide button inset by 6 needs.
        var name = MenuLook.Label(plate.SceneObject, "Txt_CarName", "", UIFactory.Center, Vector2.Zero, new Vector2(CardSize.X - 100f, NameHeight), 28, Vector4.One);

        if (human && ctx.CarSelection is { } selection)
        {
            // The two buttons share a parent so that player 2's pair can be switched as one
            // object.
            var group = UIFactory.CreateRect(plate.SceneObject, slot == 1 ? "Buttons_Choose_Car" : "Buttons_Choose_Car_P1", UIFactory.Center, Vector2.Zero, new Vector2(CardSize.X, NameHeight)).SceneObject;
            int s = slot;
            var last = UIFactory.CreateButton(group, "Btn_LastCar", "<", new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(44f, 44f), () => selection.lastCar(s), 30);
            var next = UIFactory.CreateButton(group, "Btn_NextCar", ">", new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(44f, 44f), () => selection.NextCar(s), 30);
            // Keeps both buttons out of focus movement, since the page's hint gives the arrow keys
            // and sticks to choosing cars. They still take clicks.
            last.navigation = next.navigation = NavigationMode.None;
            if (slot == 1 && ctx.TrackSelection is { } trackSelection) trackSelection.Buttons_Choose_Car = group;
        }

        var (camera, pivot, stand) = Stage(ctx.World, rig, slot);
        // CPU slots add a pivot too, which keeps the list in step with the slot numbers.
        if (ctx.CarSelection is { } cars) cars.ListOfCars.Add(new _ListOfCars { pivotToSpawnCar = pivot });
        var preview = card.AddComponent<CarPreviewSlot>();
        preview.previewCamera = camera;
        preview.view = view;
        preview.carName = name;
        preview.pivot = pivot;
        preview.stand = stand;
        return card;
    }

    /// <summary>A slot's little 3D stage: a turning stand with the spawn pivot on it, and the camera that films it.</summary>
    static (Camera camera, SceneObject pivot, SceneObject stand) Stage(World world, SceneObject rig, int slot)
    {
        Vector3 at = SlotPosition(slot);
        var turntable = new SceneObject(world, "Turntable_" + slot, rig.Transform);
        turntable.Transform.Position = at;
        // Starting angles of 35, 85, 135 and 185 degrees show the cars from different sides.
        turntable.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathX.Deg2Rad * (35f + 50f * slot));
        turntable.AddComponent(new SimpleRotation { speed = 24 });
        // Pivot and stand both hang under the turntable, so the car and its stand turn together.
        var pivot = new SceneObject(world, "pivotToSpawnCar_" + slot, turntable.Transform);
        pivot.AddComponent<pivotCarSelection>();

        var stand = new SceneObject(world, "Stand", turntable.Transform);
        stand.AddComponent(new MeshRenderer(Meshes.Cylinder(0.3f, StandHeight, 40, new Vector4(0.55f, 0.58f, 0.66f, 1f)), Material.Lit(Vector4.One)) { CastShadows = false });
        // Child of the stand, because CarPreviewSlot moves the stand up or down to meet each car's
        // wheels and the rim has to follow.
        var rim = new SceneObject(world, "Rim", stand.Transform);
        // The rim is 0.015 wider and sits 0.004 lower, so it shows as a gold ring and its top
        // doesn't coincide with the stand's.
        rim.Transform.LocalPosition = new Vector3(0f, -0.004f, 0f);
        rim.AddComponent(new MeshRenderer(Meshes.Cylinder(0.315f, StandHeight, 40, MenuLook.Gold), Material.Lit(Vector4.One)) { CastShadows = false });

        // Parented to the rig rather than the turntable, so the camera stays still while the car
        // turns.
        var camObj = new SceneObject(world, "Camera_CarSelection_" + slot, rig.Transform);
        camObj.Transform.Position = at + new Vector3(0f, 0.36f, 0.92f);
        camObj.Transform.LookAt(at + new Vector3(0f, -0.02f, 0f));
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.NearClip = 0.05f;
        // The car is about 1 unit away and the next stage 20, so a far clip of 5 keeps the
        // neighbours out of the picture.
        camera.FarClip = 5f;
        // Depths 1 to 4 come after the backdrop camera's -10, so the previews are drawn over the
        // backdrop.
        camera.Depth = 1 + slot;
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = MenuLook.Stage;
        // Off until CarPreviewSlot.OnEnable turns it on, so a hidden card costs no camera.
        camObj.SetActive(false);
        return (camera, pivot, stand);
    }
}
