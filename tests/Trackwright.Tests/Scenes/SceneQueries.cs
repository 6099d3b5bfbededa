/*
 * Filters the world's objects by name or tag, leaving out destroyed ones, for tests that must also
 * see hidden objects.
 */
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>Looks at a whole scene, inactive objects included.</summary>
static class SceneQueries
{
    public static List<SceneObject> Named(World world, string name) =>
        world.AllObjects.Where(o => !o.IsDestroyed && o.Name == name).ToList();

    /// <summary>
    /// Fails on a duplicate as well as on a missing object, so callers never examine an arbitrary
    /// match.
    /// </summary>
    public static SceneObject Single(World world, string name)
    {
        var found = Named(world, name);
        Assert.True(found.Count == 1, $"expected one object named {name}, found {found.Count}");
        return found[0];
    }

    public static List<SceneObject> Tagged(World world, string tag) =>
        world.AllObjects.Where(o => !o.IsDestroyed && o.Tag == tag).ToList();
}
