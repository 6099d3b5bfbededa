using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Builds the race scene of one track: the track itself, everything the race flow finds by name and tag,
/// the race manager with its countdown, the chase cameras, the race display and the touch controls. It yields
/// its progress after each slice (the track geometry, then one road, wall or ground stretch at a time), so a
/// background load reports real progress and never stalls a frame for long.
/// </summary>
public static class RaceScene
{
    /// <summary>Share of the progress bar taken by working out the track geometry (nothing when it is cached).</summary>
    const float GeometryShare = 0.35f;

    /// <summary>About how long working out a track's geometry takes, for the progress shown while it runs.</summary>
    const double ExpectedGeometrySeconds = 0.15;

    public const float CameraDistance = 1.1f;
    public const float CameraHeight = 0.45f;

    public static readonly string[] CountdownSteps = { "3", "2", "1", "GO!" };

    public static IEnumerable<float> Build(World world, TrackDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        bool cached = TrackGeometryCache.IsBuilt(definition);
        var pending = TrackGeometryCache.Start(definition);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // While the worker works the geometry out, each slice waits a moment for it; the bar creeps toward its share.
        while (!pending.IsCompleted)
        {
            ((IAsyncResult)pending).AsyncWaitHandle.WaitOne(1);
            double t = clock.Elapsed.TotalSeconds;
            yield return GeometryShare * (float)(t / (t + ExpectedGeometrySeconds));
        }
        TrackGeometry geometry = pending.GetAwaiter().GetResult();
        float start = cached ? 0f : GeometryShare;
        yield return start;

        int total = geometry.RoadChunks.Count + geometry.WallChunks.Count + geometry.GroundChunks.Count + 3;
        int done = 0;
        float Progress() => start + (1f - start) * (++done) / total;

        float fogEnd = Environment(world, geometry);
        var track = TrackObjects.Group(world, "Track");
        var road = TrackObjects.Group(world, "Road", track.Transform);
        var walls = TrackObjects.Group(world, "Walls", track.Transform);
        var ground = TrackObjects.Group(world, "Ground", track.Transform);
        var roadMaterial = TrackObjects.NewSurfaceMaterial("road");
        var wallMaterial = TrackObjects.NewSurfaceMaterial("wall");
        var groundMaterial = TrackObjects.NewSurfaceMaterial("ground");

        for (int i = 0; i < geometry.RoadChunks.Count; i++)
        {
            TrackObjects.RoadChunk(road, geometry.RoadChunks[i], i, roadMaterial);
            yield return Progress();
        }
        for (int i = 0; i < geometry.WallChunks.Count; i++)
        {
            TrackObjects.WallChunk(walls, geometry.WallChunks[i], i, wallMaterial);
            yield return Progress();
        }
        for (int i = 0; i < geometry.GroundChunks.Count; i++)
        {
            TrackObjects.GroundChunk(ground, geometry.GroundChunks[i], geometry.CoarseGroundChunks[i], i, groundMaterial);
            yield return Progress();
        }

        var scenery = TrackObjects.Group(world, "Scenery", track.Transform);
        TrackObjects.Scenery(scenery, geometry.Scenery, new SceneryModels(definition.Palette, definition.Scenery.Theme));
        TrackObjects.StartGantry(world, geometry.StartLine, definition);
        yield return Progress();

        RaceMarkers.TrackPath(world, geometry);
        var lapCounter = RaceMarkers.StartLine(world, geometry.StartLine, definition.LapCount);
        RaceMarkers.Grid(world, geometry.GridSlots);
        GridMarker.Build(world, geometry.GridSlots, lapCounter);
        RaceMarkers.Checkpoints(world, geometry.Checkpoints);
        RaceMarkers.RespawnZones(world, geometry.RespawnZones);
        RaceMarkers.AiZones(world, geometry.AiZones);
        RaceMarkers.AiTargets(world, geometry.GridSlots);
        new SceneObject(world, "DeveloperOverlay").AddComponent<DeveloperOverlay>();
        yield return Progress();

        RaceFlow(world, geometry, lapCounter, fogEnd, definition.DisplayName);
        AdObjects.Gameplay(world);
        yield return Progress();
    }

    /// <summary>Light, sky, haze and backdrop; returns the distance at which the haze hides everything.</summary>
    static float Environment(World world, TrackGeometry geometry)
    {
        var lighting = new SceneObject(world, "Lighting").AddComponent<SceneLighting>();
        float horizon = TrackBackdrop.Build(world, geometry);
        TrackLook.Apply(lighting, geometry.Definition, TrackRadius(geometry), horizon);
        return lighting.FogEnd;
    }

    /// <summary>Half the larger side of the circuit's plan-view bounds.</summary>
    public static float TrackRadius(TrackGeometry geometry)
    {
        Vector3 min = geometry.Waypoints[0], max = min;
        foreach (Vector3 p in geometry.Waypoints)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
    }

    static void RaceFlow(World world, TrackGeometry geometry, LapCounter lapCounter, float fogEnd, string trackName)
    {
        InventoryCar inventory = CarCatalog.Inventory();
        lapCounter.inventoryItemCar = inventory;

        var hud = RaceHud.Build(world, lapCounter, trackName);
        lapCounter.Txt_P1 = hud.TxtP1;
        lapCounter.Txt_P2 = hud.TxtP2;
        lapCounter.Txt_Timer = hud.TxtTimer;
        lapCounter.Txt_P1_Lap = hud.TxtP1Lap;
        lapCounter.Txt_P2_Lap = hud.TxtP2Lap;

        var mobile = MobileControls.Build(world, inventory.b_mobile);
        var (cam1, cam2) = Cameras(world, geometry, fogEnd + 40f);

        var gmObject = new SceneObject(world, "Game_Manager");
        DifficultyTables.AddTo(gmObject);
        var countdownAudio = gmObject.AddComponent<AudioSource>();
        countdownAudio.spatialBlend = 0f;
        var gm = gmObject.AddComponent<Game_Manager>();
        var countdown = gmObject.AddComponent<Countdown>();
        countdown.list_Txt.AddRange(CountdownSteps);
        countdown.list_Audio.AddRange(new SoundClip?[] { AudioClips.Countdown1, AudioClips.Countdown2, AudioClips.Countdown3, AudioClips.CountdownGo });
        countdown.txt_Countdown = hud.TxtCountdown;

        gm.countdown = countdown;
        gm.lapcounter = lapCounter;
        gm.cam_P1 = cam1;
        gm.cam_P2 = cam2;
        gm.obj_LineSplitScreen_Part_01 = hud.Divider1;
        gm.obj_LineSplitScreen_Part_02 = hud.Divider2;
        gm.inventoryItemList = CarCatalog.GlobalPrefs();
        gm.inventoryItemCar = inventory;
        gm.canvas_MainMenu = hud.Pages;
        gm.eventSystem = hud.EventSystem;
        gm.inputModule = hud.EventSystem;
        gm.defaultInputsValues = CarCatalog.DefaultInputs();
        gm.Player1Position = hud.Player1Position;
        gm.Player1PositionPart2 = hud.Player1PositionPart2;
        gm.Player2Position = hud.Player2Position;
        gm.Player2PositionPart2 = hud.Player2PositionPart2;
        gm.Player1LapCounter = hud.Player1LapCounter;
        gm.Player2LapCounter = hud.Player2LapCounter;
        gm.canvasMobileInputs = mobile;
        gm.buttonRestartGame_FirstSelected = hud.RestartFirstSelected.SceneObject;
        gm.buttonValidateLetter_FirstSelected = hud.LetterWheel.SceneObject;

        var pauseObject = new SceneObject(world, "PauseManager");
        pauseObject.AddComponent<PauseManager>();
        pauseObject.AddComponent<AdBreakHold>();
    }

    /// <summary>Player 1's camera (with the listener) and player 2's, which waits inactive on the right half.</summary>
    static (Cam_Follow p1, Cam_Follow p2) Cameras(World world, TrackGeometry geometry, float far)
    {
        var p1 = ChaseCamera(world, "Camera_P1", ViewportRect.Full, 0, far, geometry.GridSlots[0].Pose);
        p1.SceneObject.AddComponent<AudioListener>();
        var p2 = ChaseCamera(world, "Camera_P2", ViewportRect.RightHalf, 1, far, geometry.GridSlots[Math.Min(1, geometry.GridSlots.Count - 1)].Pose);
        p2.SceneObject.SetActive(false);
        return (p1, p2);
    }

    static Cam_Follow ChaseCamera(World world, string name, ViewportRect rect, int depth, float far, Pose behind)
    {
        var obj = new SceneObject(world, name) { Tag = RaceTags.CarCamera };
        // Until a car is bound the camera already stands where the chase will put it, behind its grid slot.
        Vector3 flatForward = Vector3.Normalize(behind.Forward with { Y = 0 });
        Vector3 look = behind.Position + new Vector3(0, 0.1f, 0);
        obj.Transform.Position = look - flatForward * CameraDistance + new Vector3(0, CameraHeight, 0);
        obj.Transform.LookAt(look);
        var camera = obj.AddComponent<Camera>();
        camera.rect = rect;
        camera.Depth = depth;
        var lens = obj.AddComponent<ChaseLens>();
        camera.FieldOfView = lens.fullScreenFieldOfView;
        camera.NearClip = 0.03f;
        camera.FarClip = far;
        var follow = obj.AddComponent<Cam_Follow>();
        follow.distance = CameraDistance;
        follow.height = CameraHeight;
        follow.rotationDamping = 3.5f;
        follow.heightDamping = 3f;
        return follow;
    }
}
