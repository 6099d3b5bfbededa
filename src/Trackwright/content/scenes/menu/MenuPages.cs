using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The page numbers of the menu scene and the frame every page shares: a gold heading across the top with a
/// line of key hints under it, and a Back control in the bottom-left corner. Code switches pages by these
/// numbers, so each page keeps its place in the list.
/// </summary>
public static class MenuPages
{
    public const int Title = 0, Players = 1, Track = 2, Cars = 3, Controls = 4, Settings = 5;
    public const int Count = 6;

    public static readonly Vector4 Heading = MenuLook.Gold;

    public const string DefaultHint = "Arrows or D-pad to move  -  Enter or A to choose  -  Esc or B to go back";

    /// <summary>Where Escape (and each page's Back control) leads from every page but the title page.</summary>
    public static readonly IReadOnlyDictionary<int, int> Parent = new Dictionary<int, int>
    {
        [Players] = Title, [Track] = Players, [Cars] = Track, [Controls] = Title, [Settings] = Title,
    };

    /// <summary>
    /// A page filling the canvas with its heading; hidden until the page manager shows it. <paramref name="underlay"/>
    /// draws what must lie under the heading (a page's own background).
    /// </summary>
    public static CanvasGroup Frame(MenuPageContext ctx, string name, string heading, string? hint = DefaultHint, Action<SceneObject>? underlay = null)
    {
        var page = UIFactory.CreatePage(ctx.Root, name);
        underlay?.Invoke(page.SceneObject);
        var title = UIFactory.CreateText(page.SceneObject, "Txt_Heading", heading, UIFactory.TopCenter, new Vector2(0f, 26f), new Vector2(1000f, 64f), 50);
        title.color = Heading;
        var rule = UIFactory.CreateImage(page.SceneObject, "Img_HeadingRule", UIFactory.TopCenter, new Vector2(0f, 94f), new Vector2(420f, 3f), MenuLook.Gold with { W = 0.6f });
        rule.raycastTarget = false;
        if (hint is not null) MenuLook.Label(page.SceneObject, "Txt_Hint", hint, UIFactory.TopCenter, new Vector2(0f, 104f), new Vector2(1040f, 30f), 19, MenuLook.Dim);
        return page;
    }

    /// <summary>
    /// The Back control of a page, bottom left; <paramref name="onBack"/> runs before the page it leads to
    /// (the title page unless <paramref name="toPage"/> says otherwise) opens.
    /// </summary>
    public static Button BackButton(MenuPageContext ctx, CanvasGroup page, Action? onBack = null, int toPage = Title) =>
        UIFactory.CreateButton(page.SceneObject, "Btn_Back", "Back", UIFactory.BottomLeft, new Vector2(40f, -36f), new Vector2(200f, 62f), () =>
        {
            onBack?.Invoke();
            ctx.Pages.GoToOtherPageWithHisNumber(toPage);
        });
}
