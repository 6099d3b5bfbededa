namespace Trackwright.Engine;

/// <summary>An open (or opening) scene: its name, its build index and the objects built into it.</summary>
public sealed class Scene
{
    internal readonly List<Component> Pending = new();

    internal Scene(string name, int buildIndex, bool loaded)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLoaded = loaded;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
