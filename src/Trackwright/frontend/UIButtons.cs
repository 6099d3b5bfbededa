/*
 * Runs the track page's buttons over the table held by the `MainMenu` on "ScrollMenu_Manager".
 * Stepping moves that table's `CurrentScene`, and the drawing, the lock check, the unlocking and
 * the scene load all read the shown track from there. `LockDisplay` writes its result to the
 * `b_lock` of the instance on "TrackSelection", whichever instance runs it, and Play tests the
 * `b_lock` of the instance it is called on. The store keeps the unlocks, the last shown track and
 * the difficulty between runs.
 */
using System.Globalization;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The track page's buttons: step through the tracks, unlock and play the shown one, cycle the CPU difficulty
/// and quit. The instance on "TrackSelection" holds the lock state that decides whether Play loads.
/// </summary>
public sealed class UIButtons : Component
{
    /// <summary>
    /// Indexed by the stored "DifficultyChoise"; the cycle in `chooseDifficulty` wraps at 3, so the
    /// two must change together.
    /// </summary>
    public static readonly string[] DifficultyNames = { "Easy", "Medium", "Expert" };

    public MainMenu? obj_MainMenu;
    public Text? LoadingText;
    public RawImage? S_CurrentBackground;
    public Text? TextTableName;
    public bool b_lock = true;
    public Text? TextDifficulty;
    public Menu_Manager? menuManager;

    SceneObject? _trackSelection;

    protected override void OnCreate()
    {
        // Both lookups come before `LockDisplay`, which reads the table and the "TrackSelection"
        // object they find.
        obj_MainMenu = World.Find("ScrollMenu_Manager")?.GetComponent<MainMenu>();
        _trackSelection = World.Find("TrackSelection");
        LockDisplay();
        if (TextDifficulty is not null)
        {
            int d = World.Store.GetInt("DifficultyChoise", 0);
            // The cast turns a negative number into a huge one, so one comparison rejects both
            // ends; the label then keeps its text.
            if ((uint)d < DifficultyNames.Length) TextDifficulty.text = DifficultyNames[d];
        }
    }

    protected override void OnFirstEnabled()
    {
        // Only ever clears the flag; a locked track leaves it as it was.
        if (obj_MainMenu is { ButtonLock: not null } table && ShownTrackUnlocked(table)) b_lock = false;
    }

    public void LastScene()
    {
        if (obj_MainMenu is not { } table) return;
        int n = table.SceneName.Count;
        table.CurrentScene -= 1;
        // Wraps backwards: with 5 tracks, stepping back from 0 gives -1, which becomes 4.
        if (table.CurrentScene < 0) table.CurrentScene = n - 1;
        Show(table);
    }

    public void NextScene()
    {
        if (obj_MainMenu is not { } table) return;
        int n = table.SceneName.Count;
        table.CurrentScene = (table.CurrentScene + 1) % n;
        Show(table);
    }

    void Show(MainMenu table)
    {
        table.ShowThumbnails(table.CurrentScene);
        LockDisplay();
        if (S_CurrentBackground is not null) MainMenu.ShowBackground(S_CurrentBackground, table, table.CurrentScene);
        if (TextTableName is not null) TextTableName.text = table.TableName[table.CurrentScene];
        // `MainMenu.OnCreate` reads this index to reopen the menu on the same track.
        World.Store.SetInt("LastTableLoaded", table.CurrentScene);
    }

    public void LoadASceneWhenPlayIsPressed_MainMenu()
    {
        // Even with the flag set, Play can still load: `Unlock_A_Lock` checks the store again.
        if (!b_lock) StartSequence("I_LoadScene");
        else Unlock_A_Lock();
    }

    public void Unlock_A_Lock()
    {
        if (obj_MainMenu is not { } table) return;
        if (table.TextTableName is not null) table.TextTableName.text = table.TableName[table.CurrentScene];
        // A table with no lock button counts as unlocked here, though `LockDisplay` sets the flag
        // for it.
        if (table.ButtonLock is null || ShownTrackUnlocked(table))
        {
            b_lock = false;
            StartSequence("I_LoadScene");
        }
    }

    /// <summary>Unlocks the shown track for good (what triggers it, an ad reward or a plain button, is the page's choice).</summary>
    public void F_Reward()
    {
        if (obj_MainMenu is not { } table) return;
        // The same key and value that `MainMenu.IsUnlocked` compares.
        World.Store.SetString(table.SceneName[table.CurrentScene] + "_Lock", "Unlocked");
        b_lock = false;
        table.ButtonLock?.SetActive(false);
        table.UnlockOrLock[table.CurrentScene] = true;
    }

    public void chooseDifficulty()
    {
        var store = World.Store;
        // With nothing stored the first press gives 0 (Easy); after that 0, 1, 2 and back to 0.
        int d = store.HasKey("DifficultyChoise") ? (store.GetInt("DifficultyChoise", 0) + 1) % 3 : 0;
        store.SetInt("DifficultyChoise", d);
        if (TextDifficulty is not null) TextDifficulty.text = DifficultyNames[d];
    }

    public void F_QuitGame()
    {
        if (World.GetSystem<AppServices>() is { } services) services.Quit();
        else World.Log.Write("Trackwright : quit asked for, but this host cannot quit");
    }

    /// <summary>Refreshes the leaderboard display on "LeaderboardSystem", when the page shows one.</summary>
    public void UIButtonUpdateLeaderboardSystem() =>
        World.Find("LeaderboardSystem")?.GetComponent<LeaderboardSystem>()?.UpdateLeaderboard();

    /// <summary>The loading text of a progress from 0 to 1: "Loading 45%".</summary>
    public static string LoadingLabel(float progress) =>
        "Loading " + (Math.Clamp(progress, 0f, 1f) * 100f).ToString("N0", CultureInfo.InvariantCulture) + "%";

    IEnumerator<Wait> I_LoadScene()
    {
        menuManager?.GoToOtherPageWithHisNumber(0);
        yield return Wait.EndOfFrame;
        if (obj_MainMenu is not { } table) yield break;
        var op = World.LoadSceneAsync(table.SceneName[table.CurrentScene]);
        if (op is null) yield break;
        // Holds the new scene back until the loop below sees progress reach 0.9.
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            // Progress is scaled so that 0.9 reads as full: 0.45 shows "Loading 50%", and the
            // label's clamp keeps anything higher at 100%.
            if (LoadingText is not null) LoadingText.text = LoadingLabel(op.progress / 0.9f);
            if (op.progress == 0.9f) op.allowSceneActivation = true;
            yield return Wait.Frame;
        }
    }

    bool ShownTrackUnlocked(MainMenu table) => MainMenu.IsUnlocked(World.Store, table.SceneName[table.CurrentScene]);

    void LockDisplay()
    {
        var selection = _trackSelection?.GetComponent<UIButtons>();
        if (obj_MainMenu is { } table && ShownTrackUnlocked(table) && table.ButtonLock is not null)
        {
            table.ButtonLock.SetActive(false);
            if (selection is not null) selection.b_lock = false;
        }
        else
        {
            obj_MainMenu?.ButtonLock?.SetActive(true);
            if (selection is not null) selection.b_lock = true;
        }
    }
}
