/*
 * Assembles the track page in one call to Build and returns its canvas group. The background comes
 * first, then the carousel, lock cover, captions and bottom controls, and after that these objects
 * are handed to ctx.Table, ctx.TrackButtons and ctx.Init, any of which may be null. From then on
 * the page runs on callbacks: the arrow buttons and the step keys go through Step, and
 * ctx.ModeChanged goes through Layout, which swaps the difficulty control for the leaderboard.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Menu page 2: the track carousel over the shown track's background, with its lock and unlock button, the CPU
/// difficulty (Arcade), the time-trial leaderboard panel (Time Trial), and the way on to the cars or the race.
/// </summary>
public static class TrackPage
{
    static readonly Vector2 MainThumb = new(440f, 275f), SideThumb = new(224f, 140f);
    const float CarouselY = -40f, SideX = 400f;

    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var table = ctx.Table;
        var buttons = ctx.TrackButtons;
        // Assigned inside the callback given to Frame and read further down when the table and
        // buttons are wired, so Frame has to run that callback before it returns.
        RawImage background = null!;
        var page = MenuPages.Frame(ctx, "Page_02_Track", "CHOOSE A TRACK", "Left and right to browse  -  Enter or A to choose  -  Esc or B to go back", under =>
        {
            background = UIFactory.CreateRawImage(under, "S_CurrentBackground", UIFactory.Center, Vector2.Zero, new Vector2(TrackPictures.BackgroundWidth, TrackPictures.BackgroundHeight));
            background.raycastTarget = false;
            var veil = UIFactory.CreateImage(under, "Img_Veil", UIFactory.Center, Vector2.Zero, Vector2.Zero, new Vector4(0.02f, 0.03f, 0.08f, 0.6f));
            veil.GetComponent<RectTransform>()!.Stretch();
            veil.raycastTarget = false;
            // A darker band under the heading: the track's sky can be bright.
            var band = UIFactory.CreateImage(under, "Img_HeadingBand", UIFactory.TopCenter, Vector2.Zero, new Vector2(0f, 140f), new Vector4(0.02f, 0.03f, 0.08f, 0.6f));
            var bandRect = band.GetComponent<RectTransform>()!;
            // The two anchors span the parent's full width at a single height. A sizeDelta of (0,
            // 140) then means no width beyond the parent's and a height of 140.
            bandRect.anchorMin = new Vector2(0f, 0f);
            bandRect.anchorMax = new Vector2(1f, 0f);
            bandRect.sizeDelta = new Vector2(0f, 140f);
            band.raycastTarget = false;
        });
        var p = page.SceneObject;

        var carousel = UIFactory.CreateRect(p, "Grp_Carousel", UIFactory.Center, new Vector2(0f, CarouselY), new Vector2(1100f, MainThumb.Y)).SceneObject;
        var last = Thumb(carousel, "S_LastScene", new Vector2(-SideX, 0f), SideThumb, 0.55f);
        var next = Thumb(carousel, "S_NextScene", new Vector2(SideX, 0f), SideThumb, 0.55f);
        var frame = MenuLook.PanelAt(carousel, "Img_ThumbFrame", UIFactory.Center, Vector2.Zero, MainThumb + new Vector2(16f, 16f));
        frame.outlineColor = MenuLook.Gold with { W = 0.8f };
        frame.outlineWidth = 3f;
        var current = Thumb(carousel, "S_CurrentScene", Vector2.Zero, MainThumb, 1f);

        // Shared by the arrow buttons and the left and right keys. The selection moves first, so
        // that the leaderboard refresh after it works on the new track; the refresh is requested
        // in Arcade too.
        void Step(bool forward)
        {
            if (forward) buttons?.NextScene(); else buttons?.LastScene();
            buttons?.UIButtonUpdateLeaderboardSystem();
        }
        // The arrows fit the gap beside the main thumbnail. Its edge is at 220, the arrow is
        // centred at 254 and covers 224 to 284, and the side thumbnail starts at 400 - 112 = 288.
        var left = UIFactory.CreateButton(carousel, "Btn_LastScene", "<", UIFactory.Center, new Vector2(-MainThumb.X * 0.5f - 34f, 0f), new Vector2(60f, 80f), () => Step(false), 40);
        var right = UIFactory.CreateButton(carousel, "Btn_NextScene", ">", UIFactory.Center, new Vector2(MainThumb.X * 0.5f + 34f, 0f), new Vector2(60f, 80f), () => Step(true), 40);
        // The arrows stay out of directional navigation, because left and right already browse the
        // tracks through MenuStepKeys.
        left.navigation = right.navigation = NavigationMode.None;

        // The lock stands over the thumbnail, with the button that lifts it.
        var lockCover = UIFactory.CreateImage(carousel, "ButtonLock", UIFactory.Center, Vector2.Zero, MainThumb, new Vector4(0.02f, 0.03f, 0.07f, 0.72f));
        lockCover.raycastTarget = false;
        // Padlock, caption and unlock button are all children of the cover, so switching this one
        // object shows or hides them together.
        var lockObj = lockCover.SceneObject;
        Padlock(lockObj);
        MenuLook.Label(lockObj, "Txt_Locked", "LOCKED", UIFactory.Center, new Vector2(0f, 22f), new Vector2(400f, 44f), 34, MenuLook.Soft);
        var unlock = MenuLook.Primary(lockObj, "Btn_Unlock", "Unlock track", UIFactory.Center, new Vector2(0f, 86f), new Vector2(260f, 56f), () => buttons?.F_Reward(), 24);

        // Placed from the thumbnail's lower edge, -40 + 137.5 = 97.5, which puts the name at 131.5
        // and the info line at 167.5. Changing CarouselY moves both along with the carousel.
        var name = MenuLook.Label(p, "TextTableName", "", UIFactory.Center, new Vector2(0f, CarouselY + MainThumb.Y * 0.5f + 34f), new Vector2(900f, 52f), 42, Vector4.One);
        var info = p.AddComponent<TrackInfoLabel>();
        info.table = table;
        info.tracks = ctx.Tracks;
        info.label = MenuLook.Label(p, "Txt_TrackInfo", "", UIFactory.Center, new Vector2(0f, CarouselY + MainThumb.Y * 0.5f + 70f), new Vector2(900f, 28f), 21, MenuLook.Soft);

        // Arcade: the CPU level. Time Trial: the track's best times.
        var difficultyCaption = MenuLook.Label(p, "Txt_DifficultyCaption", "CPU LEVEL", UIFactory.BottomCenter, new Vector2(0f, -104f), new Vector2(300f, 30f), 22, MenuLook.Gold);
        var difficulty = UIFactory.CreateButton(p, "Btn_Difficulty", "Easy", UIFactory.BottomCenter, new Vector2(0f, -36f), new Vector2(260f, 62f), () => buttons?.chooseDifficulty());
        var board = Leaderboard(p);

        var back = MenuPages.BackButton(ctx, page, toPage: MenuPages.Players);
        var play = MenuLook.Primary(p, "Btn_Play", "Play", UIFactory.BottomRight, new Vector2(-40f, -36f), new Vector2(240f, 62f),
            () => buttons?.LoadASceneWhenPlayIsPressed_MainMenu());
        var cars = UIFactory.CreateButton(p, "Btn_Cars", "Choose cars", UIFactory.BottomRight, new Vector2(-40f, -112f), new Vector2(240f, 62f), () =>
        {
            // Only a track reported as locked stops the move. When buttons is null the pattern
            // doesn't match and the page still changes.
            if (buttons is { b_lock: true }) return;
            ctx.TrackSelection?.BackFromTrackSelection();
            ctx.Pages.GoToOtherPageWithHisNumber(MenuPages.Cars);
        });

        if (table is not null)
        {
            // The table's lists run in parallel: one index means the same track in each of them,
            // so every pass has to add exactly one entry to each. An index matches ctx.Tracks only
            // if the lists were empty beforehand. The pictures are drawn here the first time a
            // track is seen and come from the TrackPictures cache after that.
            foreach (var track in ctx.Tracks)
            {
                table.TableName.Add(track.DisplayName);
                table.SceneName.Add(track.SceneName);
                table.UnlockOrLock.Add(track.UnlockedAtStart);
                table.TableSpriteList.Add(TrackPictures.Thumbnail(track));
                table.TableBackgroundSpriteList.Add(TrackPictures.Background(track));
                table.TableVector2SpriteList.Add(TrackPictures.BackgroundScale);
                // Names and scores are paired by index and keep the order of track.Leaderboard; no
                // sorting happens here.
                var lead = new _LeadName();
                foreach (var row in track.Leaderboard)
                {
                    lead.Names.Add(row.Name);
                    lead.Score.Add(row.Score);
                }
                table.LeadName.Add(lead);
            }
            table.ButtonLock = lockObj;
            table.S_LastScene = last;
            table.S_CurrentScene = current;
            table.S_NextScene = next;
            table.S_CurrentBackground = background;
            table.TextTableName = name;
        }
        if (buttons is not null)
        {
            buttons.S_CurrentBackground = background;
            buttons.TextTableName = name;
            // Finds the button's own caption by its child name. A button without a child called
            // "Text" would throw here.
            buttons.TextDifficulty = difficulty.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>();
            buttons.menuManager = ctx.Pages;
        }

        // The exact string "TimeTrial" selects the leaderboard, and any other mode gets the
        // difficulty control. Both occupy the bottom centre of the page, so one has to be off
        // while the other is on. Build only subscribes this method and doesn't call it.
        void Layout(string mode)
        {
            bool trial = mode == "TimeTrial";
            board.panel.SetActive(trial);
            board.shadow.SetActive(trial);
            // Refreshed after the panel is switched on, so the update reaches a leaderboard that
            // is already active.
            if (trial) buttons?.UIButtonUpdateLeaderboardSystem();
            difficulty.SceneObject.SetActive(!trial);
            difficultyCaption.SceneObject.SetActive(!trial);
        }
        ctx.ModeChanged += Layout;
        if (ctx.Init is { } init)
        {
            // These are the same four objects that Layout switches, so init and Layout act on
            // shared state.
            init.leaderboard = board.panel;
            init.leaderboardShadow = board.shadow;
            init.difficulty_01 = difficulty.SceneObject;
            init.difficulty_02 = difficultyCaption.SceneObject;
            init.obj_FocusBackFromRace = play.SceneObject;
        }

        var keys = p.AddComponent<MenuStepKeys>();
        keys.onLeft = () => Step(false);
        keys.onRight = () => Step(true);
        var column = p.AddComponent<FocusColumn>();
        // The order follows the page downwards: unlock in the carousel, cars at -112, then play at
        // -36. Difficulty stays in the list while Time Trial has it inactive.
        column.controls.AddRange(new Selectable[] { unlock, cars, play, difficulty, back });
        p.AddComponent<PageFirstSelected>().first = play;
        return page;
    }

    /// <summary>
    /// Makes an empty picture holder; the picture itself comes later through the table. Brightness
    /// scales red, green and blue while alpha stays 1, so the side thumbnails at 0.55 look darker,
    /// not see-through.
    /// </summary>
    static RawImage Thumb(SceneObject parent, string name, Vector2 position, Vector2 size, float brightness)
    {
        var image = UIFactory.CreateRawImage(parent, name, UIFactory.Center, position, size);
        image.color = new Vector4(brightness, brightness, brightness, 1f);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Offsets are from the cover's centre, with y growing downwards. The body covers -54 to -6 and
    /// the posts -79 to -45, so the posts run 9 units into the body and no gap shows. The top bar
    /// reaches 21 to either side, level with the posts' outer edges at 17 + 4.
    /// </summary>
    static void Padlock(SceneObject parent)
    {
        // The shackle: two posts and a rounded top bar above the body.
        foreach (var (name, position, size) in new[]
        {
            ("Img_ShackleLeft", new Vector2(-17f, -62f), new Vector2(8f, 34f)),
            ("Img_ShackleRight", new Vector2(17f, -62f), new Vector2(8f, 34f)),
            ("Img_ShackleTop", new Vector2(0f, -78f), new Vector2(42f, 8f)),
        })
        {
            var bar = UIFactory.CreateImage(parent, name, UIFactory.Center, position, size, MenuLook.Soft, ImageShape.Rounded);
            bar.cornerRadius = 4f;
            bar.raycastTarget = false;
        }
        var body = UIFactory.CreateImage(parent, "Img_LockBody", UIFactory.Center, new Vector2(0f, -30f), new Vector2(68f, 48f), MenuLook.Gold, ImageShape.Rounded);
        body.cornerRadius = 8f;
        body.raycastTarget = false;
        var keyhole = UIFactory.CreateImage(parent, "Img_Keyhole", UIFactory.Center, new Vector2(0f, -32f), new Vector2(10f, 18f), new Vector4(0.1f, 0.1f, 0.14f, 1f), ImageShape.Rounded);
        keyhole.cornerRadius = 5f;
        keyhole.raycastTarget = false;
    }

    /// <summary>The time-trial leaderboard's place: the leaderboard display fills it with the track's records.</summary>
    static (SceneObject panel, SceneObject shadow) Leaderboard(SceneObject page)
    {
        // Same size as the panel but 6 units further right and down, so only a rim shows. It is a
        // sibling of the panel, not a child, which is why it is returned separately and has to be
        // switched along with it.
        var shadow = UIFactory.CreateImage(page, "Img_LeaderboardShadow", UIFactory.BottomCenter, new Vector2(6f, -18f), new Vector2(440f, 150f), new Vector4(0f, 0f, 0f, 0.4f), ImageShape.Rounded);
        shadow.raycastTarget = false;
        var panel = MenuLook.PanelAt(page, "Panel_Leaderboard", UIFactory.BottomCenter, new Vector2(0f, -24f), new Vector2(440f, 150f));
        MenuLook.Label(panel.SceneObject, "Txt_LeaderboardTitle", "BEST TIMES", UIFactory.TopCenter, new Vector2(0f, 10f), new Vector2(400f, 32f), 24, MenuLook.Gold);
        TrackLeaderboard.Build(panel.SceneObject);
        return (panel.SceneObject, shadow.SceneObject);
    }
}
