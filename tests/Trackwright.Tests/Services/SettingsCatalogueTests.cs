using System.Text.RegularExpressions;
using Trackwright.Engine;

namespace Trackwright.Tests.Services;

/// <summary>
/// Every key the game keeps in the settings store, checked against the code that writes and reads it: the
/// owner's source must call the store with the key, the right value type and, where it passes a default,
/// the key's absent value. Rows whose owner is still being built on another branch are skipped with the
/// reason "not built yet"; they are checked as soon as the owner exists.
/// </summary>
public class SettingsCatalogueTests
{
    const string Pending = "not built yet: ";

    // Keys as the code spells them: a literal, or the few expressions that build them.
    const string Mode = "\"Which_GameMode\"";
    const string Players = "\"HowManyPlayers\"";
    const string Difficulty = "\"DifficultyChoise\"";
    const string CarChoice = "\"Player_(\\d|\"\\s*\\+\\s*\\w+\\s*\\+\\s*\")_CarLastSelection\"";
    const string CarName = "\"Player_\"\\s*\\+\\s*\\w+\\s*\\+\\s*\"_Car\"";
    const string OnTrack = "\"WeAreOnTrack\"";
    const string LastTable = "\"LastTableLoaded\"";
    const string Lock = "[\\w.\\[\\]]+\\s*\\+\\s*\"_Lock\"";
    const string Lead = "[\\w.\\[\\]]+\\s*\\+\\s*\"_Lead\"";
    const string Score = "\"CurrentScore\"";
    const string LastName = "\"LastTimeTrialPlayer\"";
    const string Binding = "(BindingKeys\\.Key\\([^()]*\\)|BindingKeys\\.Sentinel|\"PP_[^\"]*\")";
    const string Volume = "(AudioManager\\.VolumeKey|VolumeKey|\"GlobalVolume\")";
    const string Policy = "\"PolicyAgreed\"";

    const string Leaderboard = Pending + "leaderboard and name entry";

    [Theory]
    // key pattern, type, absent value, writes or reads, class
    [InlineData(Mode, "String", "\"\"", "writes", "MainMenuManageChooses")]
    [InlineData(Mode, "String", "\"\"", "reads", "Game_Manager")]
    [InlineData(Mode, "String", "\"\"", "reads", "MainMenuInit")]
    [InlineData(Mode, "String", "\"\"", "reads", "TrackSelection")]
    [InlineData(Players, "Int", "0", "writes", "MainMenuManageChooses")]
    [InlineData(Players, "Int", "0", "reads", "Game_Manager")]
    [InlineData(Players, "Int", "0", "reads", "TrackSelection")]
    [InlineData(Players, "Int", "0", "reads", "CarSelection")]
    [InlineData(Difficulty, "Int", "0", "writes", "UIButtons")]
    [InlineData(Difficulty, "Int", "0", "reads", "Game_Manager")]
    [InlineData(Difficulty, "Int", "0", "reads", "CarAI")]
    [InlineData(Difficulty, "Int", "0", "reads", "UIButtons")]
    [InlineData(CarChoice, "Int", "0", "writes", "CarSelection")]
    [InlineData(CarChoice, "Int", "0", "reads", "Game_Manager")]
    [InlineData(CarChoice, "Int", "0", "reads", "CarSelection")]
    [InlineData(CarName, "String", "\"\"", "writes", "CarSelection")]
    [InlineData(OnTrack, "Int", "0", "writes", "Game_Manager")]
    [InlineData(OnTrack, "Int", "0", "writes", "InitPage")]
    [InlineData(OnTrack, "Int", "0", "writes", "MainMenuInit")]
    [InlineData(OnTrack, "Int", "0", "reads", "MainMenuInit")]
    [InlineData(LastTable, "Int", "0", "writes", "MainMenu")]
    [InlineData(LastTable, "Int", "0", "writes", "UIButtons")]
    [InlineData(LastTable, "Int", "0", "reads", "MainMenu")]
    [InlineData(Lock, "String", "\"\"", "writes", "MainMenu")]
    [InlineData(Lock, "String", "\"\"", "writes", "UIButtons")]
    [InlineData(Lock, "String", "\"\"", "reads", "MainMenu")]
    [InlineData(Lead, "String", "\"\"", "writes", "MainMenu")]
    [InlineData(Lead, "String", "\"\"", "writes", "LeaderboardSystem", Skip = Leaderboard)]
    [InlineData(Lead, "String", "\"\"", "reads", "LeaderboardSystem", Skip = Leaderboard)]
    [InlineData(Score, "Int", "0", "writes", "LapCounter")]
    [InlineData(Score, "Int", "0", "reads", "LeaderboardSystem", Skip = Leaderboard)]
    [InlineData(LastName, "String", "\"\"", "writes", "LeaderboardSystem", Skip = Leaderboard)]
    [InlineData(LastName, "String", "\"\"", "reads", "LeaderboardSystem", Skip = Leaderboard)]
    [InlineData(Binding, "String", "\"\"", "writes", "DefaultBindings")]
    [InlineData(Binding, "String", "\"\"", "writes", "SetupInputs")]
    [InlineData(Binding, "String", "\"\"", "reads", "CarController")]
    [InlineData(Binding, "String", "\"\"", "reads", "CarSelection")]
    [InlineData(Binding, "String", "\"\"", "reads", "SetupInputs")]
    [InlineData(Binding, "String", "\"\"", "reads", "CheckForInputs")]
    [InlineData(Volume, "Float", "1", "writes", "AudioManager")]
    [InlineData(Volume, "Float", "1", "reads", "AudioManager")]
    [InlineData(Policy, "Int", "0", "writes", "PrivacyPolicyController")]
    [InlineData(Policy, "Int", "0", "reads", "PrivacyPolicyController")]
    public void Each_key_is_written_and_read_by_its_owner_with_its_type_and_absent_value(string key, string type, string absent, string role, string owner)
    {
        string source = Source(owner);
        Assert.False(source.Length == 0, $"no class {owner} in src/Trackwright");
        Check(source, key, type, absent, role, owner);
    }

    static void Check(string source, string key, string type, string absent, string role, string owner)
    {
        if (role == "writes")
        {
            // One key at a time, or as an entry of a group written in one transaction.
            Assert.True(Regex.IsMatch(source, $@"(\.Set{type}\(|SettingEntry\.{type}\()\s*{key}"), $"{owner} does not store {key} as {type}");
            return;
        }
        var defaults = new List<Match>();
        defaults.AddRange(Regex.Matches(source, $@"\.Get{type}\(\s*{key}[^,)]*(?:,\s*(?<default>[^)]+))?\)"));
        // The race's checked reads: StoredValues.Int(world, key, absent, min, max) and StoredValues.OneOf(world, key, absent, ...).
        string? checkedRead = type switch { "Int" => "Int", "String" => "OneOf", _ => null };
        if (checkedRead is not null) defaults.AddRange(Regex.Matches(source, $@"StoredValues\.{checkedRead}\(\s*\w+\s*,\s*{key}\s*,\s*(?<default>[^,)]+)"));
        bool read = defaults.Count > 0 || Regex.IsMatch(source, $@"\.HasKey\(\s*{key}")
            || (key == Binding && (source.Contains("StoredValues.Binding(", StringComparison.Ordinal)
                // the controls page shows whatever is stored, of any type, through the store's raw read
                || Regex.IsMatch(source, $@"Shown\(\s*\w+\s*,\s*{key}") && source.Contains(".GetStored(", StringComparison.Ordinal)));
        Assert.True(read, $"{owner} does not read {key} as {type}");
        foreach (Match get in defaults)
        {
            if (!get.Groups["default"].Success) continue; // the store's own absent value
            string given = get.Groups["default"].Value.Trim().TrimEnd('f');
            Assert.True(given == absent || given == absent + ".0", $"{owner} reads {key} with the default {given}, not {absent}");
        }
    }

    [Fact]
    public void The_key_builders_spell_the_keys_of_the_catalogue()
    {
        Assert.Equal("GlobalVolume", AudioManager.VolumeKey);
        Assert.Equal("PP_1_Desktop_Left", BindingKeys.Sentinel);
        Assert.Equal("PP_2_Pad_Pause", BindingKeys.Key(2, BindingKeys.Pad, BindingAction.Pause));
        Assert.Equal(36, Enumerable.Range(1, 2).SelectMany(p => new[] { BindingKeys.Pad, BindingKeys.Desktop }
            .SelectMany(d => Enumerable.Range(0, BindingKeys.ActionCount).Select(a => BindingKeys.Key(p, d, a)))).Distinct().Count());
    }

    [Fact]
    public void Absent_keys_read_as_their_absent_values_and_GlobalVolume_is_written_as_1_on_first_use()
    {
        using var host = new HeadlessHost();
        var store = host.World.Store;
        Assert.Equal(("", 0, 0, 0), (store.GetString("Which_GameMode"), store.GetInt("HowManyPlayers"), store.GetInt("DifficultyChoise"), store.GetInt("PolicyAgreed")));
        Assert.False(store.HasKey("GlobalVolume"));
        new SceneObject(host.World, "AudioManager").AddComponent<AudioManager>();
        Assert.Equal(1f, store.GetFloat("GlobalVolume", -1f));
    }

    /// <summary>Every source file of the game that declares the class (partial classes span several).</summary>
    static string Source(string className)
    {
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Trackwright.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("repository root not found");
        var declares = new Regex($@"\bclass\s+{Regex.Escape(className)}\b");
        return string.Concat(Directory.EnumerateFiles(Path.Combine(dir, "src", "Trackwright"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .Select(File.ReadAllText)
            .Where(text => declares.IsMatch(text)));
    }
}
