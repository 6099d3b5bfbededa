using Trackwright.Engine;

namespace Trackwright;

/// <summary>The player-count and game-mode buttons: each choice is stored at once for the race to read.</summary>
public sealed class MainMenuManageChooses : Component
{
    public string b_ModeSoloMulti = "Solo";
    public string b_GameMode = "Arcade";

    public void Choose_Solo_Or_Multi(string newMode)
    {
        World.Log.Write("time trail game start");
        b_ModeSoloMulti = newMode;
        if (newMode == "Solo") World.Store.SetInt("HowManyPlayers", 1);
        else if (newMode == "Multi") World.Store.SetInt("HowManyPlayers", 2);
    }

    public void Choose_GameMode(string newMode)
    {
        b_GameMode = newMode;
        if (newMode is "Arcade" or "TimeTrial") World.Store.SetString("Which_GameMode", newMode);
    }
}
