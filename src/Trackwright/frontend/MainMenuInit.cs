using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Picks the menu's first page when the menu scene opens: the track page after a race, the title page
/// otherwise, and lays the track page out for the stored game mode.
/// </summary>
public sealed class MainMenuInit : Component
{
    public Menu_Manager? menuManager;
    public EventSystem? eventSystem;
    /// <summary>Gets the focus when the player comes back from a race.</summary>
    public SceneObject? obj_FocusBackFromRace;
    /// <summary>Gets the focus on any other start of the menu.</summary>
    public SceneObject? obj_FocusOnStart;
    public SceneObject? leaderboard;
    public SceneObject? leaderboardShadow;
    public SceneObject? difficulty_01;
    public SceneObject? difficulty_02;
    public SceneObject? difficulty_03;
    public SceneObject? difficulty_04;

    protected override void OnCreate()
    {
        var store = World.Store;
        bool backFromRace = store.GetInt("WeAreOnTrack", 0) == 1;
        menuManager?.GoToOtherPageWithHisNumber(backFromRace ? 2 : 0);
        eventSystem?.SetSelectedGameObject(backFromRace ? obj_FocusBackFromRace : obj_FocusOnStart);
        store.SetInt("WeAreOnTrack", 0);

        bool timeTrial = store.GetString("Which_GameMode", "") == "TimeTrial";
        leaderboard?.SetActive(timeTrial);
        leaderboardShadow?.SetActive(timeTrial);
        difficulty_01?.SetActive(!timeTrial);
        difficulty_02?.SetActive(!timeTrial);
        difficulty_03?.SetActive(!timeTrial);
        difficulty_04?.SetActive(!timeTrial);
    }
}
