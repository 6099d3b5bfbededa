using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The on-screen driving buttons, "Canvas_MobileButtons": steer left and right at the bottom left, accelerate
/// and brake at the bottom right, respawn above them. Each button drives player 1's car while it is held; the
/// mouse stands in for a finger. The canvas is shown only when the car inventory is set up for touch.
/// </summary>
public static class MobileControls
{
    static readonly Vector4 Face = new(1f, 1f, 1f, 0.28f);
    static readonly Vector4 Label = new(1f, 1f, 1f, 0.9f);

    public static SceneObject Build(World world, bool shown)
    {
        var canvas = UIFactory.CreateCanvas(world, "Canvas_MobileButtons", sortingOrder: 1);
        var root = canvas.SceneObject;
        var inputs = root.AddComponent<InitMobileInputs>();

        Button(root, inputs, "Btn_Left", "<", UIFactory.BottomLeft, new Vector2(30f, -30f), b => b.btn_Left = true);
        Button(root, inputs, "Btn_Right", ">", UIFactory.BottomLeft, new Vector2(190f, -30f), b => b.btn_Right = true);
        Button(root, inputs, "Btn_Accelerate", "GO", UIFactory.BottomRight, new Vector2(-30f, -30f), b => b.btn_Accelerate = true);
        Button(root, inputs, "Btn_Break", "BRAKE", UIFactory.BottomRight, new Vector2(-190f, -30f), b => b.btn_Break = true);
        Button(root, inputs, "Btn_Respawn", "R", UIFactory.BottomRight, new Vector2(-30f, -190f), b => b.btn_Respawn = true);

        root.SetActive(shown);
        return root;
    }

    static void Button(SceneObject root, InitMobileInputs inputs, string name, string label, Vector2 anchor, Vector2 position, Action<MobileButtons> role)
    {
        var face = UIFactory.CreateImage(root, name, anchor, position, new Vector2(140f, 140f), Face, ImageShape.Panel);
        face.cornerRadius = 70f;
        var button = face.SceneObject.AddComponent<MobileButtons>();
        button.grpInputs = inputs;
        role(button);
        var text = UIFactory.CreateText(face.SceneObject, "Text", label, UIFactory.Center, Vector2.Zero, new Vector2(140f, 140f), label.Length > 2 ? 30 : 52);
        text.color = Label;
    }
}
