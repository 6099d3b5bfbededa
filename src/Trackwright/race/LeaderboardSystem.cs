using System.Globalization;
using System.Text;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// A track's time-trial leaderboard and the name entry that adds to it. On the race's name-entry page the
/// player turns a letter wheel, builds a name of up to <see cref="MaxLetter"/> characters and confirms it,
/// which appends one record to the track's stored leaderboard; on the menu's track page the same component
/// shows the selected track's leaderboard, fastest first.
/// </summary>
public sealed class LeaderboardSystem : Component
{
    public const string Suffix = "_Lead";
    const string LineStart = "<color=#FFFFFFFF>";
    const string LineEnd = "\n</color>";

    public EventSystem? eventSystem;
    public EventSystem? standaloneInputModule;
    public int MaxLetter = 5;
    public string[] arrChara = Array.Empty<string>();
    public Text?[] txt_Center = Array.Empty<Text?>();
    public Text? txt_PlayerName;
    public int OffsetLetter = 4;
    public int cmpt;
    public int StartChara;
    public Text? txt_Leaderboard_Score;
    public Text? txt_OnLeaderboard_LCD_Name;
    public Text? txt_OnLeaderboard_Name;
    public Text? txt_OnLeaderboard_Position;
    public Text? txt_OnLeaderboard_Score;
    public Text? txt_OnLeaderboard_Loop;
    public int MaxScoreDisplay = 50;

    /// <summary>
    /// Where a page has no room for all the lines in one block: from this many records on, the lines go to the
    /// second block of columns. 0 keeps every line in the first block.
    /// </summary>
    public int rowsPerBlock;
    public Text? txt_OnLeaderboard_Name2;
    public Text? txt_OnLeaderboard_Position2;
    public Text? txt_OnLeaderboard_Score2;
    public Text? txt_OnLeaderboard_Loop2;

    /// <summary>
    /// On a race scene's name-entry page: when the page first shows, show the player's time and the open
    /// track's leaderboard (the race scene has no track list to ask).
    /// </summary>
    public bool b_ShowOpenTrack;

    /// <summary>The open track's display name, shown above its leaderboard on the race's page.</summary>
    public string openTrackDisplayName = "";

    /// <summary>In the menu: show the selected track's leaderboard each time the panel is shown.</summary>
    public bool b_UpdateOnEnable;

    readonly List<PlayerScoreCompare> _records = new();

    protected override void OnFirstEnabled()
    {
        var events = World.Find("EventSystem");
        if (events is null) World.Log.Write("Info : An EventSystem is needed");
        else
        {
            eventSystem = events.GetComponent<EventSystem>();
            standaloneInputModule = eventSystem;
        }

        cmpt = StartChara < 0 ? arrChara.Length - 1 : StartChara;
        Display_Letter();

        if (txt_PlayerName is not null)
            txt_PlayerName.text = World.Store.HasKey("LastTimeTrialPlayer") ? Clean(World.Store.GetString("LastTimeTrialPlayer", "")) : "-";

        if (b_ShowOpenTrack)
        {
            InitPlayerScore();
            ShowLeaderboard(World.ActiveScene.Name + Suffix, openTrackDisplayName);
        }
    }

    protected override void OnEnable()
    {
        if (b_UpdateOnEnable) UpdateLeaderboard();
    }

    public void Display_Next_Letter()
    {
        if (arrChara.Length == 0) return;
        cmpt = (cmpt + 1) % arrChara.Length;
        Display_Letter();
    }

    public void Display_Last_Letter()
    {
        if (arrChara.Length == 0) return;
        cmpt--;
        if (cmpt < 0) cmpt = arrChara.Length - 1;
        Display_Letter();
    }

    public void Display_Letter()
    {
        int n = arrChara.Length;
        if (n == 0) return;
        for (int i = 0; i < txt_Center.Length; i++)
            if (txt_Center[i] is { } label) label.text = arrChara[Mod(i + cmpt, n)] ?? "";
    }

    /// <summary>The character on the wheel's selection label; an empty entry stands for a space.</summary>
    public string SelectedCharacter()
    {
        if (arrChara.Length == 0) return "";
        string c = arrChara[Mod(OffsetLetter + cmpt, arrChara.Length)] ?? "";
        return c.Length == 0 ? " " : c;
    }

    public void AddLetter()
    {
        if (txt_PlayerName is null || arrChara.Length == 0) return;
        string name = txt_PlayerName.text;
        if (name.Length >= MaxLetter) return;
        string c = SelectedCharacter();
        // A comma would split the stored record and spoil the whole leaderboard.
        if (c.Contains(',')) return;
        if (name == "-") name = "";
        txt_PlayerName.text = name + c;
    }

    public void SupprLetter()
    {
        if (txt_PlayerName is null) return;
        string name = txt_PlayerName.text;
        txt_PlayerName.text = name.Length < 2 ? "-" : name[..^1];
    }

    /// <summary>
    /// Turns the wheel to a character and adds it: what a typed key does. Returns false (and adds nothing)
    /// when the wheel does not offer it.
    /// </summary>
    public bool TypeLetter(string character)
    {
        if (arrChara.Length == 0) return false;
        string wanted = character == " " ? "" : character;
        for (int k = 0; k < arrChara.Length; k++)
        {
            if (!string.Equals(arrChara[k] ?? "", wanted, StringComparison.OrdinalIgnoreCase)) continue;
            cmpt = Mod(k - OffsetLetter, arrChara.Length);
            Display_Letter();
            AddLetter();
            return true;
        }
        return false;
    }

    /// <summary>Appends the player's record to the open track's leaderboard and remembers the name.</summary>
    public void Validate()
    {
        var store = World.Store;
        string name = Clean(PlayerName());
        if (name.Length == 0) name = "-";
        string key = World.ActiveScene.Name + Suffix;
        string score = PlayerScore().ToString(CultureInfo.InvariantCulture);
        store.SetString(key, store.GetString(key, "") + name + "," + score + ",," + score + ",");
        store.SetString("LastTimeTrialPlayer", name);
    }

    public void InitPlayerScore()
    {
        if (txt_Leaderboard_Score is not null) txt_Leaderboard_Score.text = TimeText.Leaderboard(PlayerScore() / 1000f);
    }

    /// <summary>Shows the leaderboard of the track selected in the menu's track list.</summary>
    public void UpdateLeaderboard()
    {
        var menu = World.Find("ScrollMenu_Manager")?.GetComponent<MainMenu>();
        if (menu is null)
        {
            World.Log.Write("Trackwright : the leaderboard needs the track list on \"ScrollMenu_Manager\"");
            return;
        }
        int i = menu.CurrentScene;
        if (i < 0 || i >= menu.SceneName.Count)
        {
            World.Log.Write("Trackwright : track " + i + " is not in the track list; no leaderboard shown");
            return;
        }
        ShowLeaderboard(menu.SceneName[i] + Suffix, i < menu.TableName.Count ? menu.TableName[i] : "");
    }

    /// <summary>Fills the columns with the records stored under a key, fastest first.</summary>
    public void ShowLeaderboard(string key, string displayName)
    {
        if (!TryParse(World.Store.GetString(key, ""), _records, out string? fault))
        {
            World.Log.Write("Trackwright : leaderboard \"" + key + "\" is malformed (" + fault + "); showing an empty board");
            _records.Clear();
        }
        _records.Sort();

        if (txt_OnLeaderboard_LCD_Name is not null) txt_OnLeaderboard_LCD_Name.text = displayName;
        int shown = Math.Min(_records.Count, Math.Max(0, MaxScoreDisplay));
        int split = rowsPerBlock > 0 ? Math.Min(rowsPerBlock, shown) : shown;
        FillBlock(0, split, txt_OnLeaderboard_Position, txt_OnLeaderboard_Name, txt_OnLeaderboard_Score, txt_OnLeaderboard_Loop);
        FillBlock(split, shown, txt_OnLeaderboard_Position2, txt_OnLeaderboard_Name2, txt_OnLeaderboard_Score2, txt_OnLeaderboard_Loop2);
    }

    void FillBlock(int from, int to, Text? position, Text? name, Text? score, Text? loop)
    {
        var positions = new StringBuilder();
        var names = new StringBuilder();
        var scores = new StringBuilder();
        var loops = new StringBuilder();
        for (int r = from; r < to; r++)
        {
            var record = _records[r];
            Line(positions, (r + 1).ToString(CultureInfo.InvariantCulture));
            Line(names, record.name);
            Line(scores, TimeText.Leaderboard(ScoreMilliseconds(record) / 1000f));
            Line(loops, record._loop);
        }
        if (position is not null) position.text = positions.ToString();
        if (name is not null) name.text = names.ToString();
        if (score is not null) score.text = scores.ToString();
        if (loop is not null) loop.text = loops.ToString();
    }

    /// <summary>The records shown by the last <see cref="ShowLeaderboard"/>, fastest first.</summary>
    public IReadOnlyList<PlayerScoreCompare> Records => _records;

    public string PlayerName() => txt_PlayerName?.text ?? "-";

    public int PlayerScore() => World.Store.GetInt("CurrentScore", 0);

    /// <summary>
    /// Reads a stored leaderboard: records of four comma-terminated fields. A value that is not whole records,
    /// or whose total is not a whole number, is refused as a whole rather than shown half-read.
    /// </summary>
    public static bool TryParse(string value, List<PlayerScoreCompare> into, out string? fault)
    {
        into.Clear();
        fault = null;
        if (value.Length == 0) return true;
        string[] f = value.Split(',');
        int n = f.Length;
        if ((n - 1) % 4 != 0 || f[n - 1].Length != 0)
        {
            fault = "its fields are not in records of four";
            return false;
        }
        for (int i = 0; i < n - 1; i += 4)
        {
            if (!int.TryParse(f[i + 3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int total))
            {
                fault = "record " + (i / 4 + 1) + " has the total \"" + f[i + 3] + "\"";
                into.Clear();
                return false;
            }
            into.Add(new PlayerScoreCompare(f[i], f[i + 1], f[i + 2], total));
        }
        return true;
    }

    // The score column shows the record's score; a record written by hand with no usable score shows its total.
    static long ScoreMilliseconds(PlayerScoreCompare record) =>
        long.TryParse(record.score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ms) ? ms : record.total;

    static void Line(StringBuilder column, string value) => column.Append(LineStart).Append(value).Append(LineEnd);

    static string Clean(string name) => name.Replace(",", "", StringComparison.Ordinal);

    static int Mod(int a, int n) => ((a % n) + n) % n;
}
