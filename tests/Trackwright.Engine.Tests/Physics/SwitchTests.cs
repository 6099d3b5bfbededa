/*
 * Lets a box come to rest on a static floor, then makes the pair stop colliding in one of four
 * ways and checks that the box falls, so a resting contact must not outlive the rule that allowed
 * it.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Physics;

public class SwitchTests
{
    public static TheoryData<string> Switches => new() { "floor becomes a trigger", "box becomes a trigger", "floor moves to a layer the box ignores", "layers set apart" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_resting_box_falls_once_its_floor_stops_colliding_with_it(string how)
    {
        using var s = new PhysicsScene();
        var floor = s.StaticBox("Floor", Vector3.Zero, new Vector3(4, 0.2f, 4));
        var box = s.DynamicBox("Box", new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        s.Seconds(1f);
        // The floor's top is at 0.1 and the box's half height is 0.15, so it rests at 0.25.
        Assert.InRange(box.Transform.Position.Y, 0.23f, 0.26f);

        switch (how)
        {
            case "floor becomes a trigger": floor.isTrigger = true; break;
            case "box becomes a trigger": box.GetComponent<BoxCollider>()!.isTrigger = true; break;
            case "floor moves to a layer the box ignores":
                s.Physics.SetLayerCollision(0, 7, false);
                floor.SceneObject.Layer = 7;
                break;
            // Runs for "layers set apart", and changes layer and table in the opposite order to
            // the case above.
            default:
                box.SceneObject.Layer = 9;
                s.Physics.SetLayerCollision(0, 9, false);
                break;
        }
        s.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < -0.3f, $"{how}: still at {box.Transform.Position}");
    }
}
