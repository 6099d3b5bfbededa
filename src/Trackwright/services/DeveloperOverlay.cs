/*
 * Polls the toggle key each frame and switches a set of world markers and an on-screen legend
 * together. The first switch-on runs Build, which reads the tagged objects, grid slots and circuit
 * once and creates everything inactive; Toggle then activates both halves. Later presses only flip
 * the active state, so a marker stays where its object stood at build time. Point, Zone and
 * Circuit make the markers, with Proxy placing the object that carries a point or a box.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// F3 in a race shows what the race runs on and a player never sees: checkpoints, respawn zones, CPU zones,
/// grid slots and the waypoint circuit, drawn by <see cref="gizmosCube"/> and <see cref="gizmosName"/>. Off
/// at the start of every race; the markers are only built the first time someone asks for them.
/// </summary>
public sealed class DeveloperOverlay : Component
{
    public const KeyCode ToggleKey = KeyCode.F3;
    public const string RootName = "DeveloperOverlay_Markers";
    public const string LegendText = "DEVELOPER OVERLAY (F3)   red: checkpoints (large), waypoints (small)   cyan: respawn zones   orange: CPU zones   green: grid   yellow: waypoint circuit";

    public static readonly Vector4 AiZoneColor = new(1f, 0.55f, 0f, 0.35f);
    public static readonly Vector4 GridColor = new(0.2f, 1f, 0.3f, 0.5f);
    /// <summary>
    /// Alpha 1 makes GizmoMaterial build an opaque material; the zone and grid colours, below 1,
    /// come out transparent.
    /// </summary>
    public static readonly Vector4 CircuitColor = new(1f, 0.9f, 0.1f, 1f);
    static readonly Vector3 GridSlotSize = new(0.22f, 0.12f, 0.38f);

    /// <summary>
    /// Toggle flips this and pushes it to the markers and legend; writing it from elsewhere shows
    /// nothing and inverts the next key press.
    /// </summary>
    public bool b_Shown;
    SceneObject? _root;
    Canvas? _legend;

    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(ToggleKey)) Toggle();
    }

    public void Toggle()
    {
        b_Shown = !b_Shown;
        if (b_Shown && _root is null) Build();
        _root?.SetActive(b_Shown);
        _legend?.SceneObject.SetActive(b_Shown);
    }

    void Build()
    {
        _root = new SceneObject(World, RootName);
        // Kept inactive while the markers are added, so they appear together when Toggle activates
        // the root.
        _root.SetActive(false);
        var root = _root.Transform;

        foreach (var checkpoint in World.FindAllWithTag(RaceTags.Checkpoint))
            Point(root, "Gizmo_" + checkpoint.Name, checkpoint.Transform.Position, 0.15f);
        foreach (var zone in World.FindAllWithTag(RaceTags.RespawnZone)) Zone(root, zone, null);
        foreach (var zone in World.FindAllWithTag(RaceTags.TriggerAI)) Zone(root, zone, AiZoneColor);
        for (int n = 1; n <= 4; n++)
        {
            // Looks for Start_Position_01 to Start_Position_04; a missing slot is skipped. The box
            // is raised by half its height, 0.06, along the slot's own up axis, so it stands on
            // the slot instead of being sunk halfway into it.
            if (World.Find("Start_Position_0" + n) is not { } slot) continue;
            var box = Proxy(root, "Gizmo_" + slot.Name, slot.Transform.Position + slot.Transform.Up * (GridSlotSize.Y * 0.5f), slot.Transform.Rotation, GridSlotSize);
            box.AddComponent(new gizmosCube { GizmoColor = GridColor });
        }
        if (WaypointCircuit.Find(World) is { } route) Circuit(root, route);

        _legend = UIFactory.CreateCanvas(World, "DeveloperOverlay_Legend", sortingOrder: 50);
        var plate = UIFactory.CreateImage(_legend.SceneObject, "Plate", UIFactory.BottomCenter, new Vector2(0f, -8f), new Vector2(1240f, 34f), new Vector4(0f, 0f, 0f, 0.6f), ImageShape.Rounded);
        plate.raycastTarget = false;
        var text = UIFactory.CreateText(plate.SceneObject, "Txt_Legend", LegendText, UIFactory.Center, Vector2.Zero, new Vector2(1220f, 30f), 18);
        text.color = Rgba.White;
        _legend.SceneObject.SetActive(false);
    }

    static void Point(Transform root, string name, Vector3 position, float size)
    {
        var p = Proxy(root, name, position, Quaternion.Identity, Vector3.One);
        p.AddComponent(new gizmosName { _Size = size });
    }

    /// <summary>
    /// A zone without a box collider gets a unit cube at its origin. A null colour keeps
    /// gizmosCube's default cyan; any other must be set before the cube is first enabled, because
    /// it builds its materials then.
    /// </summary>
    static void Zone(Transform root, SceneObject zone, Vector4? color)
    {
        var box = zone.GetComponent<BoxCollider>();
        Vector3 size = box?.size ?? Vector3.One;
        var proxy = Proxy(root, "Gizmo_" + zone.Name, zone.Transform.TransformPoint(box?.center ?? Vector3.Zero), zone.Transform.Rotation, size);
        var cube = new gizmosCube();
        if (color is { } c) cube.GizmoColor = c;
        proxy.AddComponent(cube);
    }

    static SceneObject Proxy(Transform root, string name, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var obj = new SceneObject(root.SceneObject.World, name, root);
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.Transform.LocalScale = scale;
        return obj;
    }

    /// <summary>A small sphere on every waypoint and a thin line along the route they make, a little above the road.</summary>
    static void Circuit(Transform root, CircuitRoute route)
    {
        var lift = new Vector3(0f, 0.06f, 0f);
        for (int i = 0; i < route.Waypoints.Count; i++)
            Point(root, "Gizmo_Waypoint_" + i.ToString("000"), route.Waypoints[i] + lift, 0.05f);

        var bar = Meshes.Box(Vector3.One);
        var b = new MeshBuilder();
        const float spacing = 0.25f;
        // One piece per 0.25 units, at least three: a route of length 10 gives 40 pieces, one of
        // 0.5 gives 3 instead of 2.
        int pieces = Math.Max(3, (int)(route.Length / spacing));
        Vector3 previous = route.GetRoutePosition(0f) + lift;
        for (int i = 1; i <= pieces; i++)
        {
            Vector3 next = route.GetRoutePosition(route.Length * i / pieces) + lift;
            Vector3 along = next - previous;
            float length = along.Length();
            // Skips pieces of almost no length, whose direction would come from a division by zero
            // or near it.
            if (length > 1e-4f)
            {
                Quaternion turn = MathX.LookRotation(along / length, Vector3.UnitY);
                // Scale, then turn, then move: the unit bar is stretched along Z to the piece's
                // length, aimed along it and centred between its ends.
                b.Append(bar, Matrix4x4.CreateScale(0.02f, 0.02f, length) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((previous + next) * 0.5f));
            }
            previous = next;
        }
        var line = new SceneObject(root.SceneObject.World, "Gizmo_Circuit", root);
        line.AddComponent(new MeshRenderer(b.Build("waypoint circuit"), gizmosCube.GizmoMaterial(CircuitColor)) { CastShadows = false, ReceiveShadows = false });
    }
}
