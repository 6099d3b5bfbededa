using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.AI;

/// <summary>
/// A headless world at 50 physics steps a second with flat road, real car templates and the aim-point objects
/// the CPU driver looks for ("P" + n + "_Target" with its "_Target_Part2" child).
/// </summary>
internal sealed class AiRig : IDisposable
{
    public const float H = 0.02f;

    public AiRig(int seed = 1)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = H, Seed = seed });
        DefaultBindings.Write(World.Store, null);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public static float RestHeight(CarDesign design) => CarBuilder.RestRayDistance(design) + 0.005f;

    /// <summary>A square of road centred on the origin.</summary>
    public SceneObject Ground(float size = 30f, float cell = 0.37f)
    {
        int n = (int)MathF.Ceiling(size / cell);
        float half = n * cell * 0.5f;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
                vertices[iz * (n + 1) + ix] = new Vector3(ix * cell - half, 0f, iz * cell - half);
        var indices = new List<int>();
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                int a = iz * (n + 1) + ix, b = a + 1, c = a + n + 1, d = c + 1;
                indices.AddRange(new[] { a, c, b, b, c, d });
            }
        var obj = new SceneObject(World, "Ground") { Layer = CarLayers.Road };
        obj.AddComponent<MeshCollider>().SetMesh(vertices, indices.ToArray());
        return obj;
    }

    /// <summary>A static box; on the car layer it is something the obstacle rays see.</summary>
    public SceneObject Block(Vector3 centre, Vector3 size, int layer = CarLayers.Car, float yaw = 0f, string tag = "Untagged")
    {
        var obj = new SceneObject(World, "Block") { Layer = layer, Tag = tag };
        obj.Transform.Position = centre;
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        obj.AddComponent<BoxCollider>().size = size;
        return obj;
    }

    /// <summary>The aim point of a player number: the route target and its sideways child.</summary>
    public SceneObject AimPoint(int player, Vector3 position)
    {
        var route = World.Find("P" + player + "_Target") ?? new SceneObject(World, "P" + player + "_Target");
        route.Transform.Position = position;
        return World.Find("P" + player + "_Target_Part2") ?? new SceneObject(World, "P" + player + "_Target_Part2", route.Transform);
    }

    /// <summary>A car from a real template; a CPU car gets its aim point far ahead unless one exists.</summary>
    public CarController Spawn(int player = 2, bool cpu = true, Vector3? position = null, float heading = 0f, CarDesign? design = null)
    {
        design ??= CarCatalog.Comet;
        Vector3 p = position ?? new Vector3(0f, RestHeight(design), 0f);
        if (World.Find("P" + player + "_Target") is null)
            AimPoint(player, p + Vector3.Transform(new Vector3(0f, 0f, 20f), MathX.Euler(0f, heading, 0f)));
        var root = World.Instantiate(CarBuilder.Template(design), p, MathX.Euler(0f, heading, 0f));
        var car = root.GetComponent<CarController>()!;
        car.playerNumber = player;
        root.GetComponent<CarAI>()!.enabled = cpu;
        if (root.GetComponent<CheckOtherCarCollision>() is null) root.AddComponent<CheckOtherCarCollision>();
        return car;
    }

    /// <summary>Holds a car where it stands: its body is taken out of the simulation but keeps any velocity it is given.</summary>
    public static void Freeze(CarController car) => car.GetComponent<Rigidbody>()!.isKinematic = true;

    public void Step(int frames = 1) => Host.Frames(frames);

    public void Seconds(float seconds) => Host.Frames((int)MathF.Round(seconds / H));

    public int Count(string line) => Host.LogLines.Lines.Count(l => l == line);

    public void Dispose() => Host.Dispose();
}
