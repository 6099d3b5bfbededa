using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Build index 0, the first scene: the boot page, and the ad mediator, which lives on an object of this scene
/// and stays for the whole run.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>How long the boot page stays; the splash shows the logo properly a moment later.</summary>
    public const float WaitDuration = 1f;

    public static void Build(World world)
    {
        AdObjects.Mediator(world);
        MenuLook.Backdrop(world);
        var canvas = UIFactory.CreateCanvas(world, "Canvas_Boot");
        var page = canvas.SceneObject;
        MenuLook.Label(page, "Txt_Name", "TRACKWRIGHT", UIFactory.Center, new Vector2(0f, -20f), new Vector2(800f, 70f), 48, MenuLook.Soft);
        MenuLook.Label(page, "Txt_Starting", "Starting...", UIFactory.Center, new Vector2(0f, 40f), new Vector2(800f, 40f), 24, MenuLook.Dim);
        var init = new SceneObject(world, "InitPage").AddComponent<InitPage>();
        init.WaitDuration = WaitDuration;
    }
}
