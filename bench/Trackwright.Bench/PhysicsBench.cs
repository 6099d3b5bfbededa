/*
 * Times a headless world frame by frame while simple cars circle over bumpy ground. The Run that
 * takes arguments reads the two counts and prints the JSON line; the other builds the world, lets
 * it settle, then times each frame. RayCar works inside the physics-step hook, so its rays and
 * forces are timed together with the simulation. Each run makes its own host, so no world state
 * carries over from one run to the next.
 */
using System.Diagnostics;
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// Cost of one physics step in a race-like load: N car-sized boxes driving over a rolling triangle-mesh ground
/// of about 5,000 triangles, each car casting 10 rays a step (four wheel rays, four slope rays, a landing ray
/// and an obstacle ray) and pushing itself with forces at points, as the car controller does.
/// </summary>
static class PhysicsBench
{
    const int GridSquares = 50;          // 50 x 50 squares, 5,000 triangles
    const float Spacing = 1f;

    sealed class RayCar : Component
    {
        public Rigidbody Body = null!;
        public float Heading;
        public int Hits;
        static readonly Vector3[] Wheels =
        {
            new(0.15f, -0.05f, 0.09f), new(-0.15f, -0.05f, 0.09f), new(0.15f, -0.05f, -0.09f), new(-0.15f, -0.05f, -0.09f),
        };

        protected override void OnPhysicsStep()
        {
            var physics = PhysicsSystem.Of(World);
            var t = Transform;
            Vector3 down = -t.Up;
            // Each pass casts two rays, one from the wheel and one from the car's position, so
            // four wheels give eight; the two after the loop bring the total to the reported ten.
            for (int i = 0; i < Wheels.Length; i++)
            {
                Vector3 origin = t.TransformPoint(Wheels[i]);
                if (physics.Raycast(origin, down, 0.2f, Physics.DefaultRaycastLayers, out var hit))
                {
                    Hits++;
                    // The wheel acts as a spring without damping: a hit at 0.15 leaves a
                    // compression of 0.05, which pushes with 0.05 * 60 = 3 along the car's up
                    // axis.
                    float compression = 0.2f - hit.Distance;
                    Body.AddForceAtPosition(t.Up * (compression * 60f), origin);
                }
                if (physics.Raycast(t.Position, down, 10f, Physics.DefaultRaycastLayers, out _)) Hits++;
            }
            if (physics.Raycast(t.Position, -Vector3.UnitY, 0.3f, Physics.DefaultRaycastLayers, out _)) Hits++;
            if (physics.Raycast(t.Position, t.Forward, 6f, Physics.DefaultRaycastLayers, out _)) Hits++;

            // With a frame time of 0.02 this turns 0.012 radians a step, a full circle in about
            // 524 steps.
            Heading += 0.6f * World.Clock.FrameTime;
            Body.AddForce(new Vector3(MathF.Sin(Heading), 0, MathF.Cos(Heading)) * 2f);
            Body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading));
        }
    }

    public static int Run(BenchArgs args)
    {
        int bodies = args.Int("bodies", 4);
        int steps = args.Int("steps", 3000);
        var (median, alloc) = Run(bodies, steps);
        Json.Print(new
        {
            bodies,
            steps,
            triangles = GridSquares * GridSquares * 2,
            raysPerBodyPerStep = 10,
            medianStepUs = Json.Round(median),
            allocBytesPerStep = Json.Round(alloc),
        });
        return 0;
    }

    /// <summary>Median microseconds per physics step (hooks, rays and the simulation) and bytes allocated per step.</summary>
    public static (double medianStepUs, double allocBytesPerStep) Run(int bodies, int steps)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f });
        var world = host.World;
        BuildGround(world);
        for (int i = 0; i < bodies; i++)
        {
            var car = new SceneObject(world, "Car" + i);
            float angle = i * MathF.Tau / Math.Max(1, bodies);
            car.Transform.Position = new Vector3(MathF.Cos(angle) * 8f, 1f, MathF.Sin(angle) * 8f);
            car.AddComponent<BoxCollider>().size = new Vector3(0.35f, 0.15f, 0.2f);
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 1f;
            rb.centerOfMass = new Vector3(0, -0.03f, 0);
            car.AddComponent(new RayCar { Body = rb, Heading = angle });
        }

        // These frames stay out of the timings: 3000 steps give 250 of them, 400 give 100.
        host.Frames(Math.Min(250, steps / 4));          // settle and warm the JIT

        // Sized up front so that adding a timing does not grow the list inside the counted
        // allocations.
        var times = new List<double>(steps);
        var sw = new Stopwatch();
        // Counts this thread only; what other threads allocate during a frame is not in the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            host.Frame();
            times.Add(sw.Elapsed.TotalMicroseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Json.Median(times), (double)allocated / steps);
    }

    static void BuildGround(World world)
    {
        // Fifty squares need 51 vertices a side. The grid is centred, so it runs from -25 to 25 on
        // both axes.
        int n = GridSquares + 1;
        float half = GridSquares * Spacing / 2f;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float px = x * Spacing - half, pz = z * Spacing - half;
                vertices[z * n + x] = new Vector3(px, 0.15f * MathF.Sin(px * 0.4f) * MathF.Cos(pz * 0.3f), pz);
            }
        var indices = new int[GridSquares * GridSquares * 6];
        int k = 0;
        for (int z = 0; z < GridSquares; z++)
            for (int x = 0; x < GridSquares; x++)
            {
                // For the first square a, b, c, d are 0, 1, 51, 52, giving the triangles 0-51-1
                // and 1-51-52. Both are wound the same way, so keep the index order when changing
                // this.
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        var ground = new SceneObject(world, "Ground");
        ground.AddComponent<MeshCollider>().SetMesh(vertices, indices);
    }
}
