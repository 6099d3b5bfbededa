using Trackwright.Engine;

namespace Trackwright;

/// <summary>The menu's track list, as far as the leaderboard needs it: the tracks' scene and display names and the selected one.</summary>
public sealed class MainMenu : Component
{
    public List<string> SceneName = new();
    public List<string> TableName = new();
    public int CurrentScene;
}
