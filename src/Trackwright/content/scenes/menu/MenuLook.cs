using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The look the front-end scenes share: a night-blue showroom behind everything (a full-window camera's sky,
/// so 3D previews can stand in it), gold headings, dark glass panels and white buttons.
/// </summary>
public static class MenuLook
{
    public static readonly Vector4 Gold = new(1f, 0.84f, 0.2f, 1f);
    public static readonly Vector4 Panel = new(0.05f, 0.07f, 0.13f, 0.86f);
    public static readonly Vector4 PanelEdge = new(1f, 1f, 1f, 0.16f);
    public static readonly Vector4 Soft = new(0.78f, 0.83f, 0.93f, 1f);
    public static readonly Vector4 Dim = new(0.55f, 0.6f, 0.72f, 1f);
    public static readonly Vector4 Stage = new(0.1f, 0.13f, 0.22f, 1f);

    /// <summary>
    /// The scene's light and the camera that paints the window's backdrop. It sees nothing but its sky: every
    /// object of the scene stands beyond its far clip.
    /// </summary>
    public static SceneLighting Backdrop(World world)
    {
        var obj = new SceneObject(world, "Camera_Backdrop");
        var lighting = obj.AddComponent<SceneLighting>();
        lighting.SkyTop = new Vector3(0.03f, 0.05f, 0.12f);
        lighting.SkyHorizon = new Vector3(0.16f, 0.22f, 0.4f);
        lighting.SkyBottom = new Vector3(0.04f, 0.05f, 0.1f);
        lighting.FogEnabled = false;
        lighting.SunDirection = new Vector3(-0.5f, -1f, 0.6f);
        lighting.AmbientSky = new Vector3(0.55f, 0.6f, 0.75f);
        lighting.AmbientGround = new Vector3(0.3f, 0.28f, 0.3f);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = -10;
        camera.ClearMode = CameraClearMode.Sky;
        camera.NearClip = 0.05f;
        camera.FarClip = 0.5f;
        return lighting;
    }

    /// <summary>A dark glass panel with a faint edge.</summary>
    public static Image PanelAt(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = UIFactory.CreateImage(parent, name, anchor, position, size, Panel, ImageShape.Rounded);
        panel.cornerRadius = 14f;
        panel.outlineColor = PanelEdge;
        panel.outlineWidth = 1.5f;
        panel.raycastTarget = false;
        return panel;
    }

    /// <summary>A text label in one of the shared colours.</summary>
    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Vector4 colour, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UIFactory.CreateText(parent, name, text, anchor, position, size, fontSize, alignment);
        label.color = colour;
        return label;
    }

    /// <summary>A gold button for the one thing a page is for (Play, Continue).</summary>
    public static Button Primary(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, int fontSize = 30)
    {
        var button = UIFactory.CreateButton(parent, name, label, anchor, position, size, onClick, fontSize);
        ((Image)button.targetGraphic!).color = Gold;
        return button;
    }
}
