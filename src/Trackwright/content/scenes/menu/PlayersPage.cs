/*
 * Builds the page as a closure over its buttons: a click on a choice goes to Players or Mode,
 * which pass it to the shared Chooses component, have the other pages laid out again through
 * Refresh, and then repaint the highlights with Marks. The highlights are read back from the
 * world's store, so the buttons hold no choice of their own. Links wires the focus movement by
 * hand and depends on whether the time-trial button is active. Both are repeated whenever the page
 * is shown.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Menu page 1: one or two players, Arcade or Time Trial. The chosen ones stand out in gold.</summary>
public static class PlayersPage
{
    /// <summary>
    /// Two of these sit at -190 and 190 in a row: they span -370 to -10 and 10 to 370, which leaves
    /// a gap of 20 inside the 860 wide panel.
    /// </summary>
    static readonly Vector2 ChoiceSize = new(360f, 84f);

    public static CanvasGroup Build(MenuPageContext ctx)
    {
        var page = MenuPages.Frame(ctx, "Page_01_Players", "PLAYERS AND MODE");
        var p = page.SceneObject;
        var store = ctx.World.Store;
        var panel = MenuLook.PanelAt(p, "Panel_Choices", UIFactory.Center, new Vector2(0f, 0f), new Vector2(860f, 380f)).SceneObject;

        // Declared before the local functions because those capture them. Marks and Links use the
        // buttons without a null check, so neither may run until all the buttons they touch are
        // assigned.
        Button solo = null!, multi = null!, arcade = null!, trial = null!, back = null!, next = null!;
        void Marks()
        {
            // Nothing stored yet marks what Next picks then, so a first-time player sees one of each chosen.
            bool two = store.GetInt("HowManyPlayers", 0) == 2;
            bool trialChosen = store.GetString("Which_GameMode", "") == "TimeTrial";
            Mark(solo, !two);
            Mark(multi, two);
            Mark(arcade, !trialChosen);
            Mark(trial, trialChosen);
        }
        void Players(int count)
        {
            ctx.Chooses?.Choose_Solo_Or_Multi(count == 1 ? "Solo" : "Multi");
            // Time trial is one car against the clock: a second player means a race.
            if (count == 2) ctx.Chooses?.Choose_GameMode("Arcade");
            // The car page is given the new count before Refresh raises the mode change, so
            // listeners run after it. Links comes last since it reads whether the time-trial
            // button is active.
            ctx.CarSelection?.initCarSelection(count);
            Refresh(ctx);
            Marks();
            Links();
        }
        void Mode(string mode)
        {
            ctx.Chooses?.Choose_GameMode(mode);
            Refresh(ctx);
            Marks();
        }

        MenuLook.Label(panel, "Txt_PlayersCaption", "PLAYERS", UIFactory.TopCenter, new Vector2(0f, 22f), new Vector2(800f, 36f), 26, MenuLook.Gold);
        solo = Choice(panel, "Btn_Solo", "1 Player", "Alone against the field", new Vector2(-190f, 66f), () => Players(1));
        multi = Choice(panel, "Btn_Multi", "2 Players", "Split screen, side by side", new Vector2(190f, 66f), () => Players(2));
        MenuLook.Label(panel, "Txt_ModeCaption", "MODE", UIFactory.TopCenter, new Vector2(0f, 210f), new Vector2(800f, 36f), 26, MenuLook.Gold);
        arcade = Choice(panel, "Btn_Arcade", "Arcade", "Race three CPU cars", new Vector2(-190f, 254f), () => Mode("Arcade"));
        trial = Choice(panel, "Btn_TimeTrial", "Time Trial", "One car against the clock", new Vector2(190f, 254f), () => Mode("TimeTrial"));
        if (ctx.TrackSelection is { } selection) selection.button_Trial = trial.SceneObject;

        back = MenuPages.BackButton(ctx, page);
        next = MenuLook.Primary(p, "Btn_Next", "Next", UIFactory.BottomRight, new Vector2(-40f, -36f), new Vector2(240f, 62f), () =>
        {
            // Straight on without a choice: one player in Arcade.
            if (!store.HasKey("HowManyPlayers")) Players(1);
            if (!store.HasKey("Which_GameMode")) Mode("Arcade");
            if (ctx.Pages.List_GroupCanvas[MenuPages.Track] is { } track) ctx.Pages.GoToOtherPage(track);
        });

        // A grid of two rows over the Back and Next pair; the time-trial choice may be hidden (two players).
        void Links()
        {
            // Stands in for the right-hand choice of the lower row: with time trial hidden, Down
            // from 2 Players and Up from Next both land on Arcade instead of an inactive button.
            var right = trial.SceneObject.ActiveSelf ? trial : arcade;
            Link(solo, up: null, down: arcade, left: null, right: multi);
            Link(multi, up: null, down: right, left: solo, right: null);
            Link(arcade, up: solo, down: back, left: null, right: trial);
            Link(trial, up: multi, down: next, left: arcade, right: null);
            Link(back, up: arcade, down: null, left: null, right: next);
            Link(next, up: right, down: null, left: back, right: null);
        }
        Links();
        p.AddComponent<PageShownHook>().onShown = () =>
        {
            Marks();
            Links();
        };
        p.AddComponent<PageFirstSelected>().first = next;
        return page;
    }

    /// <summary>Lays the other pages out for the stored mode and player count.</summary>
    static void Refresh(MenuPageContext ctx)
    {
        ctx.RaiseModeChanged();
        ctx.TrackSelection?.BackFromTrackSelection();
    }

    static Button Choice(SceneObject parent, string name, string label, string detail, Vector2 position, Action onClick)
    {
        var button = UIFactory.CreateButton(parent, name, label, UIFactory.TopCenter, position, ChoiceSize, onClick, 32);
        // Needs the button's label to be a child named "Text". Offsets grow downwards, so -12
        // lifts the label to make room for the detail line.
        var text = button.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<RectTransform>()!;
        text.anchoredPosition = new Vector2(0f, -12f);
        var sub = MenuLook.Label(button.SceneObject, "Txt_Detail", detail, UIFactory.BottomCenter, new Vector2(0f, -8f), new Vector2(ChoiceSize.X - 20f, 28f), 19, UIFactory.ButtonLabel with { W = 0.75f });
        // The detail lies over the button and must not catch the pointer in its place.
        sub.raycastTarget = false;
        return button;
    }

    /// <summary>
    /// Sets all four neighbours at once, so a repeated call leaves no old link behind; null means
    /// no neighbour on that side.
    /// </summary>
    static void Link(Selectable s, Selectable? up, Selectable? down, Selectable? left, Selectable? right)
    {
        s.navigation = NavigationMode.Explicit;
        (s.selectOnUp, s.selectOnDown, s.selectOnLeft, s.selectOnRight) = (up, down, left, right);
    }

    /// <summary>
    /// Writes a colour in both cases, so marking one choice also clears the other. The button's
    /// target graphic must be an Image.
    /// </summary>
    static void Mark(Button button, bool chosen) =>
        ((Image)button.targetGraphic!).color = chosen ? MenuLook.Gold : UIFactory.ButtonFace;
}
