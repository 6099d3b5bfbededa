using System.Diagnostics;
using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// Cost of one physics step on a real track: its road, walls and ground as the race scene builds them, every
/// trigger volume of the race (start line, respawn and CPU zones), and N car-sized bodies that drive round
/// the circuit on four spring wheels, each casting 10 rays a step as a CPU car does (four wheel rays, a slope
/// ray, a landing ray, three obstacle rays and a side ray).
/// </summary>
static class TrackPhysicsBench
{
    const int RaysPerBody = 10;

    sealed class RayDriver : Component
    {
        public Rigidbody Body = null!;
        public CircuitRoute Route = null!;
        public float Progress;
        public int Hits;

        static readonly Vector3[] Wheels =
        {
            new(0.085f, 0f, 0.12f), new(-0.085f, 0f, 0.12f), new(0.085f, 0f, -0.12f), new(-0.085f, 0f, -0.12f),
        };

        protected override void OnPhysicsStep()
        {
            var physics = PhysicsSystem.Of(World);
            var t = Transform;
            Vector3 up = t.Up, forward = t.Forward, right = t.Right;
            Vector3 down = -up;
            int mask = Layers.SurfaceMask | Layers.WallMask | Physics.LayerBit(Layers.Car);

            for (int i = 0; i < Wheels.Length; i++)
            {
                Vector3 origin = t.TransformPoint(Wheels[i]);
                if (!physics.Raycast(origin, down, 0.2f, mask, out var hit)) continue;
                Hits++;
                float compression = 0.2f - hit.Distance;
                float along = Vector3.Dot(Body.GetPointVelocity(origin), up);
                Body.AddForceAtPosition(up * (compression * 135f - along * 10f), origin);
            }
            if (physics.Raycast(t.Position, -Vector3.UnitY, 1f, mask, out _)) Hits++;
            if (physics.Raycast(t.Position, down, 0.4f, mask, out _)) Hits++;
            if (physics.Raycast(t.Position, forward, 6f, mask, out _)) Hits++;
            if (physics.Raycast(t.Position, Vector3.Normalize(forward + right * 0.3f), 6f, mask, out _)) Hits++;
            if (physics.Raycast(t.Position, Vector3.Normalize(forward - right * 0.3f), 6f, mask, out _)) Hits++;
            if (physics.Raycast(t.Position, right, 0.45f, mask, out _)) Hits++;

            // Follow the circuit: progress closes on the car, and the car turns toward a point just ahead of it.
            RoutePoint here = Route.GetRoutePoint(Progress);
            if (Vector3.Dot(here.Position - t.Position, here.Direction) < 0) Progress += 0.5f * Vector3.Distance(here.Position, t.Position);
            Vector3 aim = Route.GetRoutePoint(Progress + 1.45f).Position - t.Position;
            aim.Y = 0;
            Vector3 flat = forward with { Y = 0 };
            if (aim.LengthSquared() > 1e-6f && flat.LengthSquared() > 1e-6f)
            {
                float turn = MathF.Atan2(Vector3.Cross(flat, aim).Y, Vector3.Dot(flat, aim));
                Body.angularVelocity = new Vector3(0f, -turn * 3f, 0f) + Body.angularVelocity * new Vector3(1f, 0f, 1f);
            }
            if (Vector3.Dot(Body.velocity, forward) < 2.5f) Body.AddForce(forward * 20f);

            if (t.Position.Y < -20f) Reset();
        }

        void Reset()
        {
            RoutePoint p = Route.GetRoutePoint(Progress);
            Body.position = p.Position + new Vector3(0, 0.2f, 0);
            Body.velocity = Vector3.Zero;
        }
    }

    public static int Run(BenchArgs args)
    {
        int bodies = args.Int("bodies", 4);
        int steps = args.Int("steps", 3000);
        string? sceneName = args.Has("track") ? args.String("track", "") : null;
        TrackDefinition track = sceneName is null
            ? TrackwrightGame.Tracks[0]
            : TrackwrightGame.Tracks.FirstOrDefault(t => t.SceneName == sceneName) ?? throw new BenchArgsException($"no track named '{sceneName}'");
        var (median, alloc, triangles, hitShare) = Run(track, bodies, steps);
        Json.Print(new
        {
            bodies,
            steps,
            medianStepUs = Json.Round(median),
            allocBytesPerStep = Json.Round(alloc),
            track = track.SceneName,
            triangles,
            raysPerBodyPerStep = RaysPerBody,
            rayHitShare = Json.Round(hitShare),
        });
        return 0;
    }

    public static (double medianStepUs, double allocBytesPerStep, int triangles, double rayHitShare) Run(TrackDefinition track, int bodies, int steps)
    {
        TrackGeometry geometry = TrackGeometryCache.For(track);
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f });
        var world = host.World;
        int triangles = BuildTrack(world, geometry);

        var drivers = new List<RayDriver>();
        for (int i = 0; i < bodies; i++)
        {
            // Spread the field round the lap, a body every few units, alternately left and right of the centre.
            float d = (i * 3.1f) % geometry.Length;
            RoutePoint p = geometry.Route.GetRoutePoint(d);
            var car = new SceneObject(world, "Car" + i) { Tag = RaceTags.Car, Layer = Layers.Car };
            Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p.Direction)) * ((i & 1) == 0 ? 0.4f : -0.4f);
            car.Transform.Position = p.Position + side + new Vector3(0, 0.25f, 0);
            car.Transform.LookAt(car.Transform.Position + p.Direction);
            car.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.1f, 0.35f);
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 4f;
            rb.centerOfMass = new Vector3(0, -0.02f, 0);
            drivers.Add(car.AddComponent(new RayDriver { Body = rb, Route = geometry.Route, Progress = d }));
        }

        // Settle on the road, warm the JIT and let the pair and contact tables reach their racing size (a lap).
        host.Frames(2000);

        var times = new List<double>(steps);
        var sw = new Stopwatch();
        int hitsBefore = drivers.Sum(r => r.Hits);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            host.Frame();
            times.Add(sw.Elapsed.TotalMicroseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int hits = drivers.Sum(r => r.Hits) - hitsBefore;
        double share = bodies == 0 ? 0 : (double)hits / ((double)bodies * steps * RaysPerBody);
        return (Json.Median(times), (double)allocated / steps, triangles, share);
    }

    /// <summary>The race scene's solid world and trigger volumes, without its screens; returns the solid triangles.</summary>
    static int BuildTrack(World world, TrackGeometry geometry)
    {
        var material = TrackObjects.NewSurfaceMaterial("surface");
        var root = TrackObjects.Group(world, "Track");
        int triangles = 0;
        for (int i = 0; i < geometry.RoadChunks.Count; i++)
        {
            TrackObjects.RoadChunk(root, geometry.RoadChunks[i], i, material);
            triangles += geometry.RoadChunks[i].Collider.TriangleCount;
        }
        for (int i = 0; i < geometry.WallChunks.Count; i++)
        {
            TrackObjects.WallChunk(root, geometry.WallChunks[i], i, material);
            triangles += geometry.WallChunks[i].Boxes.Count * 12;
        }
        for (int i = 0; i < geometry.GroundChunks.Count; i++)
        {
            TrackObjects.GroundChunk(root, geometry.GroundChunks[i], geometry.CoarseGroundChunks[i], i, material);
            triangles += geometry.GroundChunks[i].TriangleCount;
        }
        RaceMarkers.StartLine(world, geometry.StartLine, geometry.Definition.LapCount);
        RaceMarkers.RespawnZones(world, geometry.RespawnZones);
        RaceMarkers.AiZones(world, geometry.AiZones);
        return triangles;
    }
}
