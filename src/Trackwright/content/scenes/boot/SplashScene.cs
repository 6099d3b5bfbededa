/*
 * Builds the logo group and hands its band, title, tagline and speed lines to SplashLogo, which
 * poses them frame by frame. SplashLogo carries its own copy of some resting places, such as the
 * title's y of -20, so moving those parts means changing both classes. The Splash component is
 * added to the canvas object last, when the logo is complete.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Build index 2: the game's name with a short animated logo while the menu builds behind it.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(World world)
    {
        MenuLook.Backdrop(world);
        var canvas = UIFactory.CreateCanvas(world, "Canvas_Splash");
        var root = canvas.SceneObject;
        var logo = UIFactory.CreateRect(root, "Grp_Logo", UIFactory.Center, new Vector2(0f, -30f), new Vector2(900f, 260f)).SceneObject;
        var animation = logo.AddComponent<SplashLogo>();

        // A chequered flag band the title rides on.
        var band = UIFactory.CreateRect(logo, "Grp_Band", UIFactory.Center, new Vector2(0f, 62f), new Vector2(640f, 24f)).SceneObject;
        // 32 columns of 20 by 2 rows of 12 fill the 640 by 24 band exactly.
        const int Columns = 32;
        for (int c = 0; c < Columns; c++)
        for (int r = 0; r < 2; r++)
        {
            // Neighbours differ in parity: square (0,0) is light, (1,0) and (0,1) are dark.
            var colour = (c + r) % 2 == 0 ? new Vector4(0.95f, 0.95f, 0.97f, 1f) : new Vector4(0.08f, 0.09f, 0.13f, 1f);
            UIFactory.CreateImage(band, "Sq_" + c + "_" + r, UIFactory.TopLeft, new Vector2(c * 20f, r * 12f), new Vector2(20f, 12f), colour).raycastTarget = false;
        }
        // The squares are children of this object, so scaling it unrolls them together.
        animation.band = band.GetComponent<RectTransform>();

        animation.title = MenuLook.Label(logo, "Txt_Title", "TRACKWRIGHT", UIFactory.Center, new Vector2(0f, -20f), new Vector2(900f, 130f), 104, MenuLook.Gold);
        animation.tagline = MenuLook.Label(logo, "Txt_Tagline", "ARCADE RACING", UIFactory.Center, new Vector2(0f, 112f), new Vector2(900f, 40f), 28, MenuLook.Soft);
        // Speed lines trailing the title, as if it had just raced in.
        for (int i = 0; i < 3; i++)
        {
            // SplashLogo replaces the x given here but keeps the y, so the lines stay at -52, -22
            // and 8, with widths 150, 120 and 90.
            var line = UIFactory.CreateImage(logo, "Img_SpeedLine_" + i, UIFactory.Center, new Vector2(-470f, -52f + 30f * i), new Vector2(150f - 30f * i, 7f), MenuLook.Gold, ImageShape.Rounded);
            // Half the height of 7, which makes the ends fully round.
            line.cornerRadius = 3.5f;
            line.raycastTarget = false;
            animation.speedLines.Add(line);
        }

        root.AddComponent<Splash>();
    }
}
