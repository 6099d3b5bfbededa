using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Vehicle;

/// <summary>A headless world with real ground meshes and real cars, stepped at 50 physics steps a second.</summary>
public sealed class CarRig : IDisposable
{
    public const float H = 0.02f;

    public CarRig()
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = H });
        DefaultBindings.Write(World.Store, null);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    /// <summary>A square of road centred on the origin; <paramref name="height"/> shapes it (flat when null).</summary>
    public SceneObject Ground(float size = 40f, float cell = 0.37f, Func<float, float, float>? height = null, string tag = "Untagged", int layer = CarLayers.Road)
    {
        int n = (int)MathF.Ceiling(size / cell);
        float half = n * cell * 0.5f;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
            {
                float x = ix * cell - half, z = iz * cell - half;
                vertices[iz * (n + 1) + ix] = new Vector3(x, height?.Invoke(x, z) ?? 0f, z);
            }
        var indices = new List<int>();
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                int a = iz * (n + 1) + ix, b = a + 1, c = a + n + 1, d = c + 1;
                indices.AddRange(new[] { a, c, b, b, c, d });   // facing up
            }
        var obj = new SceneObject(World, "Ground") { Tag = tag, Layer = layer };
        obj.AddComponent<MeshCollider>().SetMesh(vertices, indices.ToArray());
        return obj;
    }

    /// <summary>A solid block, for walls and obstacles.</summary>
    public SceneObject Block(Vector3 centre, Vector3 size, string tag = "Wall", int layer = CarLayers.Wall, float yaw = 0f)
    {
        var obj = new SceneObject(World, tag) { Tag = tag, Layer = layer };
        obj.Transform.Position = centre;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent<BoxCollider>().size = size;
        return obj;
    }

    public CarController Spawn(CarDesign? design = null, Vector3? position = null, float heading = 0f, bool cpu = false, int player = 1)
    {
        design ??= CarCatalog.Comet;
        Vector3 p = position ?? new Vector3(0f, CarBuilder.RestRayDistance(design) + 0.02f, 0f);
        var root = World.Instantiate(CarBuilder.Template(design), p, MathX.Euler(0f, heading, 0f));
        var car = root.GetComponent<CarController>()!;
        car.playerNumber = player;
        root.GetComponent<CarAI>()!.enabled = cpu;
        return car;
    }

    /// <summary>
    /// A CPU car driven by its button flags alone: the tests set the flags the CPU driver would, so the
    /// driver's own decisions stay out of them.
    /// </summary>
    public CarController SpawnCpuWithoutDriver(CarDesign? design = null, Vector3? position = null)
    {
        var car = Spawn(design, position);
        Step();
        car.b_AutoAcceleration = true;
        return car;
    }

    public void Step(int steps = 1) => Host.Frames(steps);

    public void Seconds(float seconds) => Host.Frames((int)MathF.Round(seconds / H));

    /// <summary>Steps until the condition holds; the time it took, or -1 when it never did.</summary>
    public float TimeUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i <= (int)(maxSeconds / H); i++)
        {
            if (condition()) return i * H;
            Host.Frame();
        }
        return -1f;
    }

    public void Dispose() => Host.Dispose();
}
