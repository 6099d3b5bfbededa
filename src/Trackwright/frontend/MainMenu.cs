using System.Numerics;
using System.Text;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The track table on "ScrollMenu_Manager": the parallel lists of every track's name, scene, lock flag,
/// pictures and default leaderboard. On the very first run it seeds the store with each track's leaderboard;
/// on every start it unlocks the tracks that start unlocked and shows the track last looked at.
/// </summary>
public sealed class MainMenu : Component
{
    public List<string> TableName = new();
    public List<string> SceneName = new();
    public List<bool> UnlockOrLock = new();
    public List<Picture?> TableSpriteList = new();
    public List<Picture?> TableBackgroundSpriteList = new();
    public List<Vector2> TableVector2SpriteList = new();
    public List<_LeadName> LeadName = new();
    public int CurrentScene;
    public SceneObject? ButtonLock;
    public RawImage? S_LastScene;
    public RawImage? S_CurrentScene;
    public RawImage? S_NextScene;
    public RawImage? S_CurrentBackground;
    public Text? TextTableName;

    protected override void OnCreate()
    {
        var store = World.Store;
        int index;
        if (!store.HasKey("LastTableLoaded"))
        {
            // One group: a first start cut short leaves either every default or none, and seeds again next time.
            World.Log.Write("Start for the first Time");
            var firstRun = new List<SettingEntry>();
            // A track that already holds records (a race run before the menu ever opened) keeps them.
            for (int t = 0; t < LeadName.Count && t < SceneName.Count; t++)
                if (store.GetString(SceneName[t] + "_Lead", "").Length == 0)
                    firstRun.Add(SettingEntry.String(SceneName[t] + "_Lead", DefaultLeaderboard(LeadName[t])));
            AddUnlocks(firstRun);
            firstRun.Add(SettingEntry.Int("LastTableLoaded", 0));
            store.SetGroup(firstRun);
            index = 0;
        }
        else
        {
            index = store.GetInt("LastTableLoaded", 0);
            var unlocks = new List<SettingEntry>();
            AddUnlocks(unlocks);
            if (unlocks.Count > 0) store.SetGroup(unlocks);
        }

        if ((uint)index >= (uint)SceneName.Count)
        {
            World.Log.Write("Trackwright : the stored track index " + index + " is not in the track list; showing the first track");
            index = 0;
        }
        CurrentScene = index;
        ButtonLock?.SetActive(!IsUnlocked(store, SceneName[index]));
        ShowTrack(index);
    }

    /// <summary>A track's default leaderboard in the stored record layout: name,score,,score, per row.</summary>
    public static string DefaultLeaderboard(_LeadName lead)
    {
        var text = new StringBuilder();
        for (int i = 0; i < lead.Names.Count && i < lead.Score.Count; i++)
            text.Append(lead.Names[i]).Append(',').Append(lead.Score[i]).Append(",,").Append(lead.Score[i]).Append(',');
        return text.ToString();
    }

    public static bool IsUnlocked(SettingsStore store, string sceneName) => store.GetString(sceneName + "_Lock", "") == "Unlocked";

    void AddUnlocks(List<SettingEntry> entries)
    {
        for (int t = 0; t < UnlockOrLock.Count && t < SceneName.Count; t++)
            if (UnlockOrLock[t]) entries.Add(SettingEntry.String(SceneName[t] + "_Lock", "Unlocked"));
    }

    void ShowTrack(int index)
    {
        if (TextTableName is not null) TextTableName.text = TableName[index];
        if (S_CurrentBackground is not null) ShowBackground(S_CurrentBackground, this, index);
        ShowThumbnails(index);
    }

    /// <summary>The carousel's previous, current and next thumbnails around track <paramref name="index"/>.</summary>
    public void ShowThumbnails(int index)
    {
        int n = SceneName.Count;
        if (S_LastScene is not null) S_LastScene.texture = TableSpriteList[(index - 1 + n) % n];
        if (S_CurrentScene is not null) S_CurrentScene.texture = TableSpriteList[index % n];
        if (S_NextScene is not null) S_NextScene.texture = TableSpriteList[(index + 1) % n];
    }

    /// <summary>The background of a track: its picture at the picture's own size, scaled by the track's scale.</summary>
    public static void ShowBackground(RawImage background, MainMenu table, int index)
    {
        var picture = table.TableBackgroundSpriteList[index];
        background.texture = picture;
        if (picture is not null) background.GetComponent<RectTransform>()!.sizeDelta = new Vector2(picture.Width, picture.Height);
        Vector2 scale = table.TableVector2SpriteList[index];
        background.SceneObject.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
    }
}
