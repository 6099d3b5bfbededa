namespace Trackwright.Engine;

/// <summary>
/// The scenes a game can open, each a builder under a name and a build index. A builder yields its progress
/// (0 to 1) after each slice of work, so a background load can report real progress and spread the work.
/// </summary>
public sealed class SceneRegistry
{
    readonly List<Entry> _entries = new();

    internal sealed record Entry(string Name, int BuildIndex, Func<World, IEnumerable<float>> Builder);

    public void Register(string name, int buildIndex, Func<World, IEnumerable<float>> builder)
    {
        if (_entries.Exists(e => e.Name == name || e.BuildIndex == buildIndex))
            throw new InvalidOperationException($"a scene named '{name}' or with build index {buildIndex} is already registered");
        _entries.Add(new Entry(name, buildIndex, builder));
    }

    public void Register(string name, int buildIndex, Action<World> builder) =>
        Register(name, buildIndex, w => Once(w, builder));

    public int Count => _entries.Count;
    public bool Contains(string name) => _entries.Exists(e => e.Name == name);
    public IEnumerable<string> Names => _entries.OrderBy(e => e.BuildIndex).Select(e => e.Name);

    internal Entry? Find(string name) => _entries.Find(e => e.Name == name);
    internal Entry? Find(int buildIndex) => _entries.Find(e => e.BuildIndex == buildIndex);

    static IEnumerable<float> Once(World world, Action<World> builder)
    {
        builder(world);
        yield return 1f;
    }
}
