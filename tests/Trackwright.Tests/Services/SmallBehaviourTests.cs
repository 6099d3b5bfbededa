/*
 * Tests the small self-contained behaviours one by one, each in a fresh ServicesRig: typed text,
 * rotation, scaling, bobbing, scrolling, countdown, coin pickup, surviving a scene load and sprite
 * swapping. Frame times are chosen to suit the arithmetic, and several expected values are
 * computed from the world's clock instead of the nominal running time. The typing and countdown
 * tests tell that a behaviour has finished when RunningSequenceCount is back at zero, which works
 * because nothing else in those worlds starts a sequence.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Tests.Services;

public class SmallBehaviourTests
{
    /// <summary>
    /// The text starts as "old", so a test can tell a label nobody has written to from one that was
    /// cleared or changed.
    /// </summary>
    static Text Label(ServicesRig rig, string name = "Label") =>
        UIFactory.CreateText(UIFactory.CreateCanvas(rig.World, "Canvas " + name).SceneObject, name, "old", UIFactory.Center, default, new(300f, 40f));

    [Fact]
    public void AutoType_types_one_letter_then_waits_a_frame_and_the_pause()
    {
        using var rig = new ServicesRig(frameTime: 0.05f);
        var label = Label(rig);
        var type = rig.Object().AddComponent(new AutoType { letterPause = 0.2f });
        type.typeText(label, "Go!");
        // No frame has run yet: the first letter is typed inside the call itself.
        Assert.Equal(("G", "Go!"), (label.text, type.message));
        var seen = new List<string> { label.text };
        // The condition doubles as a recorder: it is evaluated as the frames pass, notes each new
        // text, and ends the run when the typing sequence is over.
        rig.Host.RunUntil(() => { if (seen[^1] != label.text) seen.Add(label.text); return rig.World.RunningSequenceCount == 0; }, 3f);
        Assert.Equal(new[] { "G", "Go", "Go!" }, seen);
        // Three letters, each followed by a frame and 0.2 s: about 0.75 s at 20 frames a second.
        Assert.InRange(rig.World.Clock.SinceStart, 0.7f, 0.95f);
    }

    [Fact]
    public void AutoType_with_an_empty_text_clears_the_label_and_ends_at_once()
    {
        using var rig = new ServicesRig();
        var label = Label(rig);
        rig.Object().AddComponent<AutoType>().typeText(label, "");
        Assert.Equal("", label.text);
        // Checked without running a frame, so the sequence must have finished within the call.
        Assert.Equal(0, rig.World.RunningSequenceCount);
    }

    [Fact]
    public void AutoType_twice_at_once_types_both_texts_into_the_label()
    {
        using var rig = new ServicesRig();
        var label = Label(rig);
        var type = rig.Object().AddComponent<AutoType>();
        type.typeText(label, "ab");
        // The label goes "a", then "c" as this call clears it and types its first letter. The
        // older sequence resumes first and makes "cb", and the newer one then makes "cbd".
        type.typeText(label, "cd");
        Assert.True(rig.Host.RunUntil(() => rig.World.RunningSequenceCount == 0, 3f));
        // The second call cleared the first one's "a"; after that both type into the same label.
        Assert.Equal("cbd", label.text);
        // The message belongs to the component, not to a sequence, so the later call's text
        // remains.
        Assert.Equal("cd", type.message);
    }

    [Fact]
    public void AutoType_without_a_label_still_runs_its_course()
    {
        using var rig = new ServicesRig();
        var type = rig.Object().AddComponent(new AutoType { letterPause = 0.1f });
        type.typeText(null, "abc");
        Assert.True(rig.Host.RunUntil(() => rig.World.RunningSequenceCount == 0, 2f));
    }

    [Fact]
    public void SimpleRotation_turns_10_degrees_a_second_about_the_world_vertical()
    {
        using var rig = new ServicesRig();
        var obj = rig.Object();
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f); // tilted: still about the world axis
        obj.AddComponent<SimpleRotation>();
        Vector3 before = obj.Transform.Forward;
        rig.Host.RunFor(1f);
        Vector3 after = obj.Transform.Forward;
        // An unchanged height of the forward vector shows the turn is about the world's vertical;
        // turning about the tilted object's own up axis would alter it.
        Assert.Equal(before.Y, after.Y, 4);
        float turned = MathF.Atan2(after.X, after.Z) - MathF.Atan2(before.X, before.Z);
        Assert.Equal(10f, turned * 180f / MathF.PI, 1);
    }

    [Fact]
    public void SimpleScale_at_speed_2_reaches_the_curves_end_in_half_a_second_and_stops()
    {
        using var rig = new ServicesRig(frameTime: 0.05f);
        var rect = UIFactory.CreateRect(UIFactory.CreateCanvas(rig.World, "Canvas").SceneObject, "Button", UIFactory.Center, default, new(100f, 40f));
        var scale = rig.Object().AddComponent(new SimpleScale
        {
            curveX = ResponseCurve.Linear(0f, 1f, 1f, 2f),
            curveY = ResponseCurve.Linear(0f, 1f, 1f, 3f),
            rectTransform = rect,
            startAnimation = true,
        });
        // Four frames of 0.05 s at speed 2 advance the time by 0.4, where the X curve from 1 to 2
        // stands at 1.4.
        rig.Host.Frames(4);
        Assert.Equal(0.4f, scale.tmpTime, 4);
        Assert.Equal(1.4f, rect.Transform.LocalScale.X, 3);
        // Six more frames add 0.6 and reach 1, the end of the curves. The flag must clear itself
        // there, with Z still at 1.
        rig.Host.Frames(6);
        Assert.Equal((1f, false), (scale.tmpTime, scale.startAnimation));
        Assert.Equal(new Vector3(2f, 3f, 1f), rect.Transform.LocalScale);
        // A flat curve at 5 would show at once if the animation were still running.
        scale.curveX = ResponseCurve.Linear(0f, 5f, 1f, 5f);
        rig.Host.Frame();
        Assert.Equal(2f, rect.Transform.LocalScale.X); // stopped: nothing moves until someone starts it again
    }

    [Fact]
    public void UpandDown_bobs_half_a_unit_every_two_seconds_over_its_start_while_turning()
    {
        using var rig = new ServicesRig(frameTime: 0.02f);
        var obj = rig.Object();
        obj.Transform.Position = new Vector3(3f, 1f, -2f);
        var bob = obj.AddComponent<UpandDown>();
        rig.Host.RunFor(0.5f);
        float t = rig.World.Clock.LastStepTime;
        // The starting position is remembered, and the bobbing is added to it, so X and Z stay
        // put.
        Assert.Equal(new Vector3(3f, 1f, -2f), bob.posOffset);
        // The sine completes a cycle every 2 s and is scaled by 0.5, so the height peaks near 1.5
        // at half a second and stays between 0.5 and 1.5.
        Assert.Equal(1f + MathF.Sin(t * MathF.PI) * 0.5f, obj.Transform.Position.Y, 4);
        Assert.Equal((3f, -2f), (obj.Transform.Position.X, obj.Transform.Position.Z));
        rig.Host.RunFor(1f);
        float y = obj.Transform.Position.Y;
        Assert.InRange(y, 0.5f, 1.5f);
        Assert.Equal(1f + MathF.Sin(rig.World.Clock.LastStepTime * MathF.PI) * 0.5f, y, 4);
        float yaw = MathF.Atan2(obj.Transform.Forward.X, obj.Transform.Forward.Z) * 180f / MathF.PI;
        // The turn is 15 degrees a second, about 22.5 after 1.5 s. One frame is worth 0.3 degrees,
        // so the tolerance of 0.1 would catch a frame too many or too few.
        Assert.InRange(yaw, 15f * rig.World.Clock.SinceStart - 0.1f, 15f * rig.World.Clock.SinceStart + 0.1f);
    }

    [Fact]
    public void ScrollUV_offsets_the_texture_by_the_time_since_start_without_bound()
    {
        using var rig = new ServicesRig(frameTime: 0.1f);
        var obj = rig.Object();
        var material = new Material(Vector4.One);
        obj.AddComponent(new MeshRenderer(Meshes.Quad(), material));
        obj.AddComponent(new ScrollUV { scrollSpeed_Y = -0.25f });
        rig.Host.RunFor(30f);
        float t = rig.World.Clock.SinceStart;
        // The X speed is not set above, so this relies on the component's default of 0.5.
        Assert.Equal(t * 0.5f, material.TextureOffset.X, 3);
        Assert.Equal(t * -0.25f, material.TextureOffset.Y, 3);
        // About 15 after 30 s: the offset grows on and is not wrapped back into 0 to 1.
        Assert.True(material.TextureOffset.X > 14f);
    }

    [Theory]
    [InlineData(3, new[] { "2", "1", "0" })]
    [InlineData(1, new[] { "0" })]
    [InlineData(0, new[] { "-1" })]
    [InlineData(-1, new[] { "-1" })]
    public void Timer_counts_down_a_second_at_a_time_and_stops_below_1(int start, string[] shown)
    {
        using var rig = new ServicesRig(frameTime: 0.05f);
        var label = Label(rig);
        // From 3 the label shows 2, 1 and 0. A start of 0 still counts once, to -1, while a start
        // of -1 shows -1 without going lower.
        rig.Object().AddComponent(new Timer { timer = start, timeText = label });
        var seen = new List<(string text, float at)>();
        rig.Host.RunUntil(() =>
        {
            if (label.text != "old" && (seen.Count == 0 || seen[^1].text != label.text)) seen.Add((label.text, rig.World.Clock.SinceStart));
            // No sequence is running before the timer has started its own, so the count alone
            // could end the run at once; the half second rules that out.
            return rig.World.RunningSequenceCount == 0 && rig.World.Clock.SinceStart > 0.5f;
        }, 10f);
        Assert.Equal(shown, seen.Select(s => s.text));
        // Entry i is due after i + 1 seconds, so even the first waits a full second. The margin of
        // 0.15 s is three frames.
        for (int i = 0; i < seen.Count; i++) Assert.InRange(seen[i].at, i + 1f, i + 1.15f);
    }

    [Fact]
    public void coinPickup_counts_and_removes_what_is_tagged_Pick_and_ignores_the_rest()
    {
        using var rig = new ServicesRig(frameTime: 0.02f);
        var label = Label(rig, "Coins");
        // The tag is set before the picker's first frame, because the component finds its label by
        // this tag.
        label.SceneObject.Tag = coinPickup.CountTextTag;
        var picker = rig.Object("Picker");
        var zone = picker.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(2f, 2f, 2f);
        var coins = picker.AddComponent<coinPickup>();
        rig.Host.Frame();
        Assert.Equal((coins.CountTxt, "0"), (label, label.text));

        // Both balls appear at the default position, inside the picker's trigger box, so only the
        // tag decides which one is taken.
        var coin = Ball(rig, "Coin", coinPickup.PickTag);
        var rock = Ball(rig, "Rock", "Untagged");
        rig.Host.Frames(5);
        Assert.Equal((1, "1"), (coins.count, label.text));
        Assert.True(coin.IsDestroyed);
        Assert.False(rock.IsDestroyed);
    }

    [Fact]
    public void coinPickup_without_a_counter_label_still_counts()
    {
        using var rig = new ServicesRig();
        var coins = rig.Object().AddComponent<coinPickup>();
        rig.Host.Frame();
        coins.hit();
        coins.hit();
        Assert.Equal((2, (Text?)null), (coins.count, coins.CountTxt));
    }

    static SceneObject Ball(ServicesRig rig, string name, string tag)
    {
        var obj = new SceneObject(rig.World, name) { Tag = tag };
        obj.AddComponent<SphereCollider>();
        // Without gravity the ball stays where it was put and does not drop out of the zone.
        obj.AddComponent(new Rigidbody { useGravity = false });
        return obj;
    }

    [Fact]
    public void DontDestroy_keeps_its_object_across_a_scene_load()
    {
        using var rig = new ServicesRig(install: w =>
        {
            // "Other" is the control: its disappearance shows the load really cleared the scene,
            // so "Keeper" survived because of its component.
            w.Scenes.Register("A", 0, world => { world.Find("x"); new SceneObject(world, "Keeper").AddComponent<DontDestroy>(); new SceneObject(world, "Other"); });
            w.Scenes.Register("B", 1, _ => { });
        });
        rig.World.OpenSceneNow("A");
        rig.Host.Frame();
        rig.World.LoadScene("B");
        rig.Host.Frames(2);
        Assert.NotNull(rig.World.Find("Keeper"));
        Assert.Null(rig.World.Find("Other"));
    }

    [Fact]
    public void SelectASprite_swaps_between_the_picture_it_started_with_and_the_on_picture()
    {
        using var rig = new ServicesRig();
        var off = new Picture(1, 1, new byte[4]);
        var on = new Picture(2, 2, new byte[16]);
        var image = UIFactory.CreateImage(UIFactory.CreateCanvas(rig.World, "Canvas").SceneObject, "Icon", UIFactory.Center, default, new(40f, 40f), Rgba.White);
        // Set before the component's first frame, since the picture found at the start becomes
        // SpriteOFF.
        image.sprite = off;
        var swap = image.SceneObject.AddComponent<SelectASprite>();
        rig.Host.Frame();
        Assert.Same(off, swap.SpriteOFF);
        swap.F_Sprite_ON(); // no on picture yet: nothing changes
        Assert.Same(off, image.sprite);
        swap.SpriteON = on;
        swap.F_Sprite_ON();
        Assert.Same(on, image.sprite);
        swap.F_Sprite_OFF();
        Assert.Same(off, image.sprite);
    }

    [Fact]
    public void SelectASprite_without_an_image_changes_nothing()
    {
        using var rig = new ServicesRig();
        var swap = rig.Object().AddComponent(new SelectASprite { SpriteON = new Picture(1, 1, new byte[4]) });
        rig.Host.Frame();
        // With no image on the object, both calls must simply return, even though an on picture is
        // set.
        swap.F_Sprite_ON();
        swap.F_Sprite_OFF();
        Assert.Null(swap.sr);
    }
}
