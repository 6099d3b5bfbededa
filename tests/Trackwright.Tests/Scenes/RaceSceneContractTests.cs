/*
 * Checks that each shipped race scene offers the objects, tags, references and page numbers that
 * the race code relies on. Most tests run once per scene name supplied by OpenTracks, and take the
 * opened world from that fixture, which xUnit shares across the class. They compare the scene with
 * the track's geometry and definition, or with names listed here. Because the worlds are shared,
 * the tests only read them; a test that changed a scene could upset the others.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Content;
using Trackwright.Engine;
using static Trackwright.Tests.Scenes.SceneQueries;

namespace Trackwright.Tests.Scenes;

/// <summary>What the race code finds by name, tag and page number in every shipped race scene.</summary>
public class RaceSceneContractTests(OpenTracks tracks) : IClassFixture<OpenTracks>
{
    /// <summary>
    /// Renaming one of these objects in a scene means changing this list as well as the code that
    /// looks it up.
    /// </summary>
    static readonly string[] UniqueNames =
    {
        "Game_Manager", "StartLine_lapCounter", "Track_Path", "PauseManager", "EventSystem",
        "Start_Position_01", "Start_Position_02", "Start_Position_03", "Start_Position_04",
        "P1_Target", "P2_Target", "P3_Target", "P4_Target",
        "P1_Target_Part2", "P2_Target_Part2", "P3_Target_Part2", "P4_Target_Part2",
        "Camera_P1", "Camera_P2", "Canvas_MainMenu", "Canvas_MobileButtons",
        "obj_LineSplitScreen_Part_01", "obj_LineSplitScreen_Part_02", "txt_Countdown", "Txt_Timer",
        "Player1Position", "Player1PositionPart2", "Player2Position", "Player2PositionPart2", "Player1LapCounter", "Player2LapCounter",
    };

    [Theory]
    [MemberData(nameof(OpenTracks.SceneNames), MemberType = typeof(OpenTracks))]
    public void Every_object_looked_up_by_name_exists_exactly_once(string scene)
    {
        var world = tracks.World(scene);
        // The result is dropped because the lookup itself is the check.
        foreach (string name in UniqueNames) Single(world, name);
        // Each second target must hang directly under its own first one, so P3_Target_Part2 needs
        // P3_Target as its parent. A target at the scene root yields null and fails.
        for (int n = 1; n <= 4; n++)
            Assert.Equal("P" + n + "_Target", Single(world, "P" + n + "_Target_Part2").Transform.Parent?.SceneObject.Name);
    }

    [Theory]
    [MemberData(nameof(OpenTracks.SceneNames), MemberType = typeof(OpenTracks))]
    public void Tagged_furniture_matches_the_track_data(string scene)
    {
        var world = tracks.World(scene);
        TrackGeometry geometry = OpenTracks.Geometry(scene);

        var checkpoints = Tagged(world, RaceTags.Checkpoint);
        // Comparing the counts first keeps the indexing below in range. Items are then matched by
        // position in the list, so the tagged objects must come in the same order as the
        // geometry's checkpoints.
        Assert.Equal(geometry.Checkpoints.Count, checkpoints.Count);
        for (int i = 0; i < checkpoints.Count; i++)
        {
            Assert.True(Vector3.Distance(geometry.Checkpoints[i].Position, checkpoints[i].Transform.Position) < 1e-4f);
            // For unit vectors, a dot product above 0.9999 allows a difference of less than one
            // degree.
            Assert.True(Vector3.Dot(geometry.Checkpoints[i].Forward, checkpoints[i].Transform.Forward) > 0.9999f);
        }

        AssertTriggers(Tagged(world, RaceTags.RespawnZone), geometry.RespawnZones);
        var aiZones = Tagged(world, RaceTags.TriggerAI);
        AssertTriggers(aiZones, geometry.AiZones.Select(z => z.Box).ToList());
        // AssertTriggers has already matched count and order, so index i names the same zone on
        // both sides and its AI settings can be compared directly.
        for (int i = 0; i < aiZones.Count; i++)
        {
            var zone = aiZones[i].GetComponent<TriggersAI>()!;
            Assert.Equal(geometry.AiZones[i].AllowRandomValue, zone.l_allowRandomValue);
            Assert.Equal(geometry.AiZones[i].TargetsValues, zone.l_targetsValues);
            Assert.Equal(geometry.AiZones[i].SuccessRateBestTargetPos, zone.successRate_BestTargetPos);
        }

        var start = Assert.Single(Tagged(world, RaceTags.TriggerStart));
        Assert.Equal("StartLine_lapCounter", start.Name);
        // The single start line is wrapped in one-item lists to go through the same box checks as
        // the zones.
        AssertTriggers(new List<SceneObject> { start }, new List<OrientedBox> { geometry.StartLine });

        var walls = Tagged(world, RaceTags.Wall);
        // One wall object is expected for each box, not for each chunk: chunks of 3 and 2 boxes
        // need 5 walls. Only the number is compared with the geometry, not the positions.
        Assert.Equal(geometry.WallChunks.Sum(c => c.Boxes.Count), walls.Count);
        Assert.All(walls, w =>
        {
            Assert.Equal(Layers.Wall, w.Layer);
            // Walls must be solid, the opposite of the zones, which are triggers. IsType demands
            // exactly BoxCollider, so a derived collider would fail too.
            Assert.False(Assert.IsType<BoxCollider>(w.GetComponent<Collider>()).isTrigger);
        });

        var cameras = Tagged(world, RaceTags.CarCamera);
        // Sorting the names makes the order of the cameras in the scene irrelevant.
        Assert.Equal(new[] { "Camera_P1", "Camera_P2" }, cameras.Select(c => c.Name).Order());
        Assert.All(cameras, c => Assert.NotNull(c.GetComponent<Cam_Follow>()));
        // Assert.All passes on an empty list, so a track without tagged particle systems is
        // accepted.
        Assert.All(Tagged(world, RaceTags.ParticleSystem), p => Assert.NotNull(p.GetComponent<ParticleSystem>()));
    }

    /// <summary>
    /// Matches trigger objects with oriented boxes pairwise by index, so both lists must be in the
    /// same order. It checks collider type, trigger flag, layer, centre, size and rotation.
    /// </summary>
    static void AssertTriggers(List<SceneObject> objects, IReadOnlyList<OrientedBox> boxes)
    {
        Assert.Equal(boxes.Count, objects.Count);
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = Assert.IsType<BoxCollider>(objects[i].GetComponent<Collider>());
            Assert.True(box.isTrigger, objects[i].Name + " is not a trigger");
            Assert.Equal(Layers.Trigger, objects[i].Layer);
            Assert.True(Vector3.Distance(boxes[i].Centre, objects[i].Transform.Position) < 1e-4f);
            // The geometry stores half extents and the collider full sizes, so a half extent of 2
            // must appear as a size of 4.
            Assert.True(Vector3.Distance(boxes[i].HalfExtents * 2f, box.size) < 1e-4f);
            // A quaternion and its negation describe the same rotation and give dot products of
            // opposite sign, hence the absolute value.
            Assert.True(MathF.Abs(Quaternion.Dot(boxes[i].Rotation, objects[i].Transform.Rotation)) > 0.9999f);
        }
    }

    [Theory]
    [MemberData(nameof(OpenTracks.SceneNames), MemberType = typeof(OpenTracks))]
    public void The_race_manager_countdown_and_lap_counter_are_wired_to_the_scene(string scene)
    {
        var world = tracks.World(scene);
        var gmObject = Single(world, "Game_Manager");
        var gm = gmObject.GetComponent<Game_Manager>()!;
        var countdown = gmObject.GetComponent<Countdown>()!;
        var laps = Single(world, "StartLine_lapCounter").GetComponent<LapCounter>()!;

        // Assert.Same compares references: a second component with equal settings would not pass,
        // since the manager must hold the very one in the scene.
        Assert.Same(countdown, gm.countdown);
        Assert.Same(laps, gm.lapcounter);
        Assert.Same(Single(world, "Camera_P1").GetComponent<Cam_Follow>(), gm.cam_P1);
        Assert.Same(Single(world, "Camera_P2").GetComponent<Cam_Follow>(), gm.cam_P2);
        Assert.Same(Single(world, "obj_LineSplitScreen_Part_01"), gm.obj_LineSplitScreen_Part_01);
        Assert.Same(Single(world, "obj_LineSplitScreen_Part_02"), gm.obj_LineSplitScreen_Part_02);
        Assert.Same(Single(world, "Canvas_MainMenu").GetComponent<Menu_Manager>(), gm.canvas_MainMenu);
        Assert.Same(Single(world, "EventSystem").GetComponent<EventSystem>(), gm.eventSystem);
        // One EventSystem component fills both fields, so replacing it means updating the two
        // together.
        Assert.Same(gm.eventSystem, gm.inputModule);
        Assert.Same(Single(world, "Canvas_MobileButtons"), gm.canvasMobileInputs);
        Assert.NotNull(gm.inventoryItemList);
        Assert.False(gm.inventoryItemList!.IsTestMode);
        Assert.Equal(4, gm.inventoryItemCar!.inventoryItem.Count);
        Assert.All(gm.inventoryItemCar.inventoryItem, slot => Assert.NotEmpty(slot.Cars));
        // The manager and the lap counter must share one car list, or they could disagree about
        // the cars.
        Assert.Same(gm.inventoryItemCar, laps.inventoryItemCar);
        Assert.NotNull(gm.defaultInputsValues);
        Assert.False(gm.b_TuningZone);
        // Pairs each field with the name of its object, so that a swap, such as player 1's lap
        // label in player 2's field, is caught.
        foreach (var (field, name) in new[]
        {
            (gm.Player1Position, "Player1Position"), (gm.Player1PositionPart2, "Player1PositionPart2"),
            (gm.Player2Position, "Player2Position"), (gm.Player2PositionPart2, "Player2PositionPart2"),
            (gm.Player1LapCounter, "Player1LapCounter"), (gm.Player2LapCounter, "Player2LapCounter"),
        })
            Assert.Same(Single(world, name), field);

        // Texts and sounds are parallel lists of four: entry 0 pairs "3" with Countdown1, and
        // entry 3 pairs "GO!" with CountdownGo. Adding a step means extending both.
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, countdown.list_Txt);
        Assert.Equal(new[] { AudioClips.Countdown1, AudioClips.Countdown2, AudioClips.Countdown3, AudioClips.CountdownGo }, countdown.list_Audio);
        Assert.NotNull(gmObject.GetComponent<AudioSource>());
        Assert.Same(Single(world, "txt_Countdown").GetComponent<Text>(), countdown.txt_Countdown);

        Assert.Equal(OpenTracks.Definition(scene).LapCount, laps.lapNumber);
        Assert.Same(Single(world, "Player1Position").GetComponent<Text>(), laps.Txt_P1);
        Assert.Same(Single(world, "Player2Position").GetComponent<Text>(), laps.Txt_P2);
        Assert.Same(Single(world, "Player1LapCounter").GetComponent<Text>(), laps.Txt_P1_Lap);
        Assert.Same(Single(world, "Player2LapCounter").GetComponent<Text>(), laps.Txt_P2_Lap);
        Assert.Same(Single(world, "Txt_Timer").GetComponent<Text>(), laps.Txt_Timer);
    }

    [Theory]
    [MemberData(nameof(OpenTracks.SceneNames), MemberType = typeof(OpenTracks))]
    public void Pages_sit_at_the_numbers_the_race_code_switches_to(string scene)
    {
        var world = tracks.World(scene);
        var pages = Single(world, "Canvas_MainMenu").GetComponent<Menu_Manager>()!.List_GroupCanvas;
        // Numbers left out here, such as 1 or 8, may hold an empty slot without failing. The list
        // must still have 11 entries so that index 10 exists.
        int[] used = { 0, 5, 6, 7, 9, 10 };
        Assert.Equal(11, pages.Count);
        foreach (int n in used) Assert.NotNull(pages[n]);
        // Six distinct pages are required, so one page registered under two numbers fails.
        Assert.Equal(used.Length, used.Select(n => pages[n]).Distinct().Count());

        // The race display carries every label the race code writes.
        var display = pages[5]!.Transform;
        foreach (string label in new[] { "Player1Position", "Player2Position", "Player1LapCounter", "Player2LapCounter", "Txt_Timer", "txt_Countdown" })
            Assert.True(Single(world, label).Transform.IsChildOf(display), label + " is not on the race page");
        Assert.Equal("Loading...", pages[7]!.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.text);
    }

    [Theory]
    [MemberData(nameof(OpenTracks.SceneNames), MemberType = typeof(OpenTracks))]
    public void The_circuit_is_closed_and_starts_just_before_the_start_line(string scene)
    {
        var world = tracks.World(scene);
        var route = Single(world, "Track_Path").GetComponent<WaypointCircuit>()!.route!;
        // The circuit must use the geometry's own route object, not an equal copy.
        Assert.Same(OpenTracks.Geometry(scene).Route, route);

        // Distance 0 and the full length must give the same point and nearly the same direction,
        // so a car passing the end meets neither a jump nor a kink.
        RoutePoint origin = route.GetRoutePoint(0f), round = route.GetRoutePoint(route.Length);
        Assert.True(Vector3.Distance(origin.Position, round.Position) < 1e-3f);
        Assert.True(Vector3.Dot(origin.Direction, round.Direction) > 0.999f);
        var last = route.Waypoints[^1];
        Assert.True(Vector3.Distance(last, route.Waypoints[0]) < 1f, "the last waypoint does not lead back to the first");

        // The origin lies before the line in the way of travel, and close to it: a lap is counted just before the line.
        var line = Single(world, "StartLine_lapCounter").Transform;
        float along = route.NearestDistance(line.Position);
        // The lower bound rejects a line lying on the origin itself; the upper one keeps the gap
        // between origin and line short.
        Assert.InRange(along, 0.05f, 2.5f);
        // 0.95 tolerates a turn of about 18 degrees, but rejects a line facing sideways or
        // backwards.
        Assert.True(Vector3.Dot(line.Forward, origin.Direction) > 0.95f, "the line's trigger does not face the way of travel");
    }

    [Fact]
    public void The_touch_controls_stay_hidden_on_the_desktop_and_each_button_drives_one_action()
    {
        var world = tracks.World(TrackwrightGame.Tracks[0].SceneName);
        var canvas = Single(world, "Canvas_MobileButtons");
        Assert.False(canvas.ActiveSelf);
        Assert.NotNull(canvas.GetComponent<InitMobileInputs>());
        var buttons = new List<MobileButtons>();
        // The canvas has just been found inactive, so the search must include inactive objects to
        // reach its buttons.
        canvas.GetComponentsInChildren(buttons, includeInactive: true);
        Assert.Equal(5, buttons.Count);
        Assert.All(buttons, b =>
        {
            Assert.Same(canvas.GetComponent<InitMobileInputs>(), b.grpInputs);
            Assert.Equal(1, new[] { b.btn_Left, b.btn_Right, b.btn_Accelerate, b.btn_Break, b.btn_Respawn }.Count(x => x));
        });
        // Each button has exactly one flag set, so five different combinations prove that every
        // one of the five actions has its own button.
        Assert.Equal(5, buttons.Select(b => (b.btn_Left, b.btn_Right, b.btn_Accelerate, b.btn_Break, b.btn_Respawn)).Distinct().Count());
    }
}
