/*
 * Gives the physics tests a headless world of their own, short builders for ground, static boxes
 * and moving bodies, and a component that logs hooks. A test creates the scene, adds objects,
 * advances it with Steps or Seconds, and disposes it to release the host. Builders return the
 * collider or body, through which the test reaches the object.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Physics;

/// <summary>Small physics fixtures on a headless host stepped at the physics rate.</summary>
sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// One frame equals one physics step at this frame time; a test that changes it also changes
    /// what Steps and Seconds mean.
    /// </summary>
    public readonly HeadlessHost Host = new(new HeadlessOptions { FrameTime = 0.02f, ThrowHookExceptions = false });

    public World World => Host.World;
    public PhysicsSystem Physics => PhysicsSystem.Of(World);

    /// <summary>A flat grid of unit squares at height y, facing up, <paramref name="half"/> squares out from the origin each way.</summary>
    public MeshCollider Ground(int half = 10, float y = 0f, string name = "Ground", int layer = 0)
    {
        var obj = new SceneObject(World, name) { Layer = layer };
        // A side of 2 * half squares needs one more vertex: 21 for the default of 10, covering -10
        // to 10.
        int n = 2 * half + 1;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x - half, y, z - half);
        var indices = new List<int>();
        // Stops one short of the last row and column, as each square reaches to the next vertex
        // both ways.
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // With n = 21 the first square has a = 0, b = 1, c = 21 and d = 22.
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // cross(b - a, c - a) must point up (+y): (a, c, b) and (b, c, d).
                indices.AddRange(new[] { a, c, b, b, c, d });
            }
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, indices.ToArray());
        return mesh;
    }

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string tag = "Untagged")
    {
        // The object gets no Rigidbody, so gravity and hits leave it in place.
        var obj = new SceneObject(World, name) { Layer = layer, Tag = tag };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = 0)
    {
        // The body is dynamic and falls under the scene's gravity unless the test clears that or
        // makes it kinematic.
        var obj = new SceneObject(World, name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().size = size;
        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public Rigidbody DynamicSphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var obj = new SceneObject(World, name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().radius = radius;
        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public void Steps(int n) => Host.Frames(n);

    /// <summary>
    /// Rounding guards against a float quotient just under a whole number losing a frame to the
    /// cast. The count assumes frames of 0.02 s.
    /// </summary>
    public void Seconds(float s) => Host.Frames((int)MathF.Round(s / 0.02f));

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every trigger and contact hook it receives.</summary>
sealed class EventLog : Component
{
    /// <summary>
    /// Keeps triggers and contacts together in order of arrival, so a test can compare the whole
    /// sequence.
    /// </summary>
    public readonly List<string> Lines = new();
    public readonly List<Contact> Contacts = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);

    protected internal override void OnContact(Contact contact)
    {
        Contacts.Add(contact);
        Lines.Add("contact " + contact.Other.Name);
    }
}
