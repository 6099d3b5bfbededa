using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The page numbers of the menu scene and the frame every page shares: a heading across the top and a Back control
/// in the bottom-left corner. Code switches pages by these numbers, so each page keeps its place in the list.
/// </summary>
public static class MenuPages
{
    public const int Title = 0, Players = 1, Track = 2, Cars = 3, Controls = 4, Settings = 5;
    public const int Count = 6;

    public static readonly Vector4 Heading = new(1f, 0.84f, 0.2f, 1f);

    /// <summary>A page filling the canvas with its heading; hidden until the page manager shows it.</summary>
    public static CanvasGroup Frame(MenuPageContext ctx, string name, string heading)
    {
        var page = UIFactory.CreatePage(ctx.Root, name);
        var title = UIFactory.CreateText(page.SceneObject, "Txt_Heading", heading, UIFactory.TopCenter, new Vector2(0f, 28f), new Vector2(900f, 70f), 52);
        title.color = Heading;
        return page;
    }

    /// <summary>The Back control of a page, bottom left; <paramref name="onBack"/> runs before the title page opens.</summary>
    public static Button BackButton(MenuPageContext ctx, CanvasGroup page, Action? onBack = null) =>
        UIFactory.CreateButton(page.SceneObject, "Btn_Back", "Back", UIFactory.BottomLeft, new Vector2(40f, -40f), new Vector2(200f, 64f), () =>
        {
            onBack?.Invoke();
            ctx.BackToTitle();
        });
}
