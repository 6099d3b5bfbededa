namespace Trackwright.Engine;

/// <summary>A named recipe that builds a fresh object tree. Copies are made with <see cref="World.Instantiate(Template, Transform?)"/>.</summary>
public sealed class Template
{
    readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(World world) => _build(world);

    public override string ToString() => Name;
}
