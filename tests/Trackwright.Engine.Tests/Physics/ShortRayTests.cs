/*
 * Compares raycasts answered through the static-collider grid with the same rays answered by the
 * tree, and checks that rays follow changes to the scene. BumpyScene builds a varied world for the
 * comparison, where UseStaticGrid switches between the two paths. The other tests use small scenes
 * whose distances can be worked out by hand. The grid's Builds and Retired values show how often
 * it was built and whether it was given up.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Physics;

public class ShortRayTests
{
    const int Road = 0;
    const int Walls = 8;

    /// <summary>
    /// A bumpy ground mesh (heights from a fixed seed) 16 units across, a turned wall box, a box on the
    /// ignore-raycast layer, a trigger and a kinematic ball body standing on the ground.
    /// </summary>
    static PhysicsScene BumpyScene()
    {
        var s = new PhysicsScene();
        // The fixed seed gives the same ground on each run, so the ray number in a failure message
        // can be reproduced.
        var random = new Random(7);
        const int half = 8;
        // 16 cells need 17 vertices a side; vertex (x, z) has index z * 17 + x and stands at world
        // x - 8, z - 8.
        int n = 2 * half + 1;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x - half, (float)random.NextDouble() * 0.6f, z - half);
        var indices = new List<int>();
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // The first cell has a = 0, b = 1, c = 17, d = 18, giving triangles 0, 17, 1 and
                // 1, 17, 18. Keep this winding: it makes (c - a) x (b - a) point up.
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                indices.AddRange(new[] { a, c, b, b, c, d });
            }
        var ground = new SceneObject(s.World, "Ground") { Layer = Road };
        ground.AddComponent<MeshCollider>().SetMesh(vertices, indices.ToArray());

        var wall = s.StaticBox("Wall", new Vector3(2, 1, -1), new Vector3(4, 2, 0.5f), Walls);
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        s.StaticBox("Shy", new Vector3(-3, 0.5f, 3), Vector3.One, Trackwright.Engine.Physics.IgnoreRaycastLayer);
        s.StaticBox("Zone", new Vector3(-2, 1, -3), new Vector3(2, 2, 2), Road, trigger: true);
        // Kinematic, so gravity does not pull the ball down during the step below.
        s.DynamicSphere("Ball", new Vector3(3, 1.2f, 3), 0.5f).isKinematic = true;
        s.Steps(1);
        return s;
    }

    [Fact]
    public void Short_rays_find_exactly_what_the_tree_finds()
    {
        using var s = BumpyScene();
        var random = new Random(11);
        // The masks take turns by ray number. The last is 256 | 1 = 257, as shifts bind tighter
        // than the or.
        int[] masks = [Trackwright.Engine.Physics.DefaultRaycastLayers, Trackwright.Engine.Physics.AllLayers, 1 << Road, 1 << Walls | 1 << Road];
        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            var origin = new Vector3(Next(random, -9, 9), Next(random, 0.3f, 2.5f), Next(random, -9, 9));
            // The direction is not normalised, so the two paths must also agree on how they treat
            // its length.
            var direction = new Vector3(Next(random, -1, 1), Next(random, -1.5f, 0.2f), Next(random, -1, 1));
            // Mostly short rays like a wheel's, a few long enough to be left to the tree.
            float length = i % 10 == 0 ? Next(random, 5, 30) : Next(random, 0.05f, 3);
            int mask = masks[i % masks.Length];

            s.Physics.UseStaticGrid = false;
            bool treeHit = s.Physics.Raycast(origin, direction, length, mask, out var expected);
            s.Physics.UseStaticGrid = true;
            bool gridHit = s.Physics.Raycast(origin, direction, length, mask, out var hit);

            Assert.True(treeHit == gridHit, $"ray {i} from {origin} along {direction}: tree {treeHit}, grid {gridHit}");
            if (!treeHit) continue;
            hits++;
            // Distance and normal are compared without a tolerance, so the grid has to reach the
            // very same floats as the tree.
            Assert.Equal((expected.Collider.Name, expected.Distance, expected.Normal), (hit.Collider.Name, hit.Distance, hit.Normal));
        }
        Assert.InRange(hits, 500, 2900);   // the rays really met things, and not all of them
        // Flipping UseStaticGrid for each ray over an unchanged scene must not cause a rebuild.
        Assert.Equal(1, s.Physics.StaticGrid.Builds);
    }

    static float Next(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    [Fact]
    public void Rays_see_static_colliders_added_moved_and_removed_after_the_grid_was_built()
    {
        using var s = new PhysicsScene();
        s.Ground(layer: Road);
        var from = new Vector3(0.5f, 5, 0.5f);
        Assert.True(s.Physics.Raycast(from, -Vector3.UnitY, 6, out var hit));
        Assert.Equal("Ground", hit.Collider.Name);

        // The top face is at 1 + 0.5 = 1.5, so a ray from y = 5 meets it after 3.5. No step runs
        // before the cast, so a new collider must be seen at once.
        var block = s.StaticBox("Block", new Vector3(0.5f, 1, 0.5f), Vector3.One, Walls);
        Assert.True(s.Physics.Raycast(from, -Vector3.UnitY, 6, out hit));
        Assert.Equal(("Block", 3.5f), (hit.Collider.Name, hit.Distance));

        block.Transform.Position = new Vector3(0.5f, 2, 0.5f);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(from, -Vector3.UnitY, 6, out hit));
        Assert.Equal(("Block", 2.5f), (hit.Collider.Name, hit.Distance));

        // Again no step follows: disabling must take effect for the very next ray.
        block.enabled = false;
        Assert.True(s.Physics.Raycast(from, -Vector3.UnitY, 6, out hit));
        Assert.Equal("Ground", hit.Collider.Name);
    }

    [Fact]
    public void A_static_collider_moved_every_step_is_still_seen_where_it_is()
    {
        using var s = new PhysicsScene();
        s.Ground(layer: Road);
        var block = s.StaticBox("Block", new Vector3(0.5f, 1, 0.5f), Vector3.One, Walls);
        for (int i = 0; i < 10; i++)
        {
            float x = 0.5f + i;
            block.Transform.Position = new Vector3(x, 1, 0.5f);
            s.Steps(1);
            Assert.True(s.Physics.Raycast(new Vector3(x, 5, 0.5f), -Vector3.UnitY, 6, out var hit));
            Assert.Equal(("Block", 3.5f), (hit.Collider.Name, hit.Distance));
            // One unit back is half a unit clear of the block's edge, so hitting the ground there
            // shows that no stale copy of the block is left behind.
            Assert.True(s.Physics.Raycast(new Vector3(x - 1, 5, 0.5f), -Vector3.UnitY, 6, out hit));
            Assert.Equal("Ground", hit.Collider.Name);
        }
        // Rebuilding the grid for every ray would cost far more than the tree it saves.
        Assert.True(s.Physics.StaticGrid.Retired);
    }

    [Fact]
    public void A_ray_passes_through_every_collider_of_the_body_it_ignores()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var near = s.DynamicBox("Near", new Vector3(0, 1, 2), Vector3.One);
        // A child of Near without a Rigidbody of its own, so it counts as part of Near's body. It
        // spans z 0.75 to 1.25, ahead of Near's face at 1.5, and is met first.
        var bumper = new SceneObject(s.World, "Bumper", near.Transform);
        bumper.Transform.LocalPosition = new Vector3(0, 0, -1);
        bumper.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 0.5f);
        s.DynamicBox("Far", new Vector3(0, 1, 6), Vector3.One);
        s.Steps(1);

        var from = new Vector3(0, 1, -2);
        Assert.True(s.Physics.Raycast(from, Vector3.UnitZ, 20, Trackwright.Engine.Physics.AllLayers, out var hit));
        Assert.Equal("Bumper", hit.Collider.Name);
        Assert.True(Trackwright.Engine.Physics.Raycast(s.World, from, Vector3.UnitZ, 20, Trackwright.Engine.Physics.AllLayers, near, out hit));
        Assert.Equal(("Far", 7.5f), (hit.Collider.Name, MathF.Round(hit.Distance, 3)));
        // Far's face is at z = 5.5, 7.5 from the start, so a ray of length 7 could hit nothing but
        // the ignored body.
        Assert.False(s.Physics.Raycast(from, Vector3.UnitZ, 7, Trackwright.Engine.Physics.AllLayers, near, out _));
    }
}
