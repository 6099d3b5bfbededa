using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The congratulation page's words, written as the page shows: each human player's finishing place in the
/// Arcade mode, the finishing time in a time trial. Player 2's half is shown only when player 2 raced.
/// </summary>
public sealed class RaceCongratulation : Component
{
    public LapCounter? lapCounter;
    public Text? txt_Title_P1;
    public Text? txt_Result_P1;
    public Text? txt_Title_P2;
    public Text? txt_Result_P2;
    public SceneObject? obj_Player2;

    static readonly string[] Places = { "", "1ST", "2ND", "3RD", "4TH" };

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        bool arcade = World.Store.GetString("Which_GameMode", "") == "Arcade";
        var second = lapCounter is not null && lapCounter.carController.Count > 1 ? lapCounter.carController[1] : null;
        bool twoPlayers = arcade && second is not null && lapCounter is { player2IsManageByCPU: false };
        obj_Player2?.SetActive(twoPlayers);
        Write(0, txt_Title_P1, txt_Result_P1, arcade);
        if (twoPlayers) Write(1, txt_Title_P2, txt_Result_P2, arcade);
    }

    void Write(int slot, Text? title, Text? result, bool arcade)
    {
        if (lapCounter is null) return;
        if (!arcade)
        {
            if (title is not null) title.text = "FINISH!";
            if (result is not null) result.text = TimeText.Race(lapCounter.carTime[0]);
            return;
        }
        int place = lapCounter.carPosition[slot];
        if (title is not null) title.text = place == 1 ? "VICTORY!" : "FINISH!";
        if (result is not null) result.text = place >= 1 && place < Places.Length ? Places[place] + " PLACE" : "";
    }
}
