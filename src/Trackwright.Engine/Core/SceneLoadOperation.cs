namespace Trackwright.Engine;

/// <summary>
/// A scene being built in the background. Progress runs from 0 to 0.9 while it builds; it then waits until
/// <see cref="allowSceneActivation"/> is true, replaces the open scene and reports done with progress 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(Scene scene, IEnumerator<float> slices, bool synchronous)
    {
        Scene = scene;
        Slices = slices;
        Synchronous = synchronous;
    }

    internal Scene Scene { get; }
    internal IEnumerator<float> Slices { get; }
    internal bool Synchronous { get; }
    internal bool Built { get; set; }

    public string SceneName => Scene.Name;
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
}
