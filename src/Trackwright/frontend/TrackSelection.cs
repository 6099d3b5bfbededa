using Trackwright.Engine;

namespace Trackwright;

/// <summary>Fits the car-selection area to the chosen mode and player count, and fills the car page's empty slots.</summary>
public sealed class TrackSelection : Component
{
    /// <summary>The slots of the CPU cars, shown only in a race against them.</summary>
    public SceneObject? J2, J3, J4;
    public SceneObject? button_Trial;
    public Text? TextPlayer2;
    public SceneObject? Buttons_Choose_Car;
    public CarSelection? carSelection;

    public void BackFromTrackSelection()
    {
        var store = World.Store;
        string mode = store.GetString("Which_GameMode", "");
        if (mode is "Arcade" or "TimeTrial")
        {
            bool arcade = mode == "Arcade";
            J2?.SetActive(arcade);
            J3?.SetActive(arcade);
            J4?.SetActive(arcade);
        }
        int players = store.GetInt("HowManyPlayers", 0);
        if (players is 1 or 2)
        {
            button_Trial?.SetActive(players == 1);
            if (TextPlayer2 is not null) TextPlayer2.text = players == 1 ? "CPU" : "P2";
            Buttons_Choose_Car?.SetActive(players == 2);
        }
        carSelection?.initCarSelectionFromTrackSelection();
    }
}
