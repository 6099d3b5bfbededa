using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Trackwright.Content;

/// <summary>
/// Everything that makes one track, as written in its data file: the centre line, the road and its walls,
/// the race rules, the CPU zones, the default leaderboard and the look. <see cref="TrackGeometry"/> turns it into shapes.
/// </summary>
public sealed partial class TrackDefinition
{
    /// <summary>Largest track file we read; a real one is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    const int MaxControlPoints = 2000;
    const int MaxLeaderboardRows = 50;
    const int MaxZones = 200;

    /// <summary>Name of the track's race scene; also the prefix of its stored lock and leaderboard keys.</summary>
    public required string SceneName { get; init; }

    public required string DisplayName { get; init; }

    public int LapCount { get; init; } = 3;

    public bool UnlockedAtStart { get; init; }

    public float WallHeight { get; init; } = 0.3f;

    public float WallThickness { get; init; } = 0.15f;

    /// <summary>Where the start line crosses the road, as a control-point index plus fraction.</summary>
    public float StartLine { get; init; }

    /// <summary>Distance along the centre line between respawn checkpoints.</summary>
    public float CheckpointSpacing { get; init; } = 6f;

    /// <summary>The closed centre line, in the direction of travel; the last point joins back to the first.</summary>
    public required IReadOnlyList<TrackControlPoint> Points { get; init; }

    public IReadOnlyList<TrackJump> Jumps { get; init; } = [];

    public IReadOnlyList<TrackAiZone> AiZones { get; init; } = [];

    /// <summary>The leaderboard a fresh install starts with, fastest or not, in file order.</summary>
    public IReadOnlyList<LeaderboardRow> Leaderboard { get; init; } = [];

    public TrackScenery Scenery { get; init; } = new();

    public TrackPalette Palette { get; init; } = new();

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Reads and checks a track file. Files over <see cref="MaxFileBytes"/> are refused unread.</summary>
    /// <exception cref="InvalidDataException">the file is too large, not valid JSON, or describes an impossible track</exception>
    public static TrackDefinition Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
            throw new InvalidDataException($"{Path.GetFileName(path)}: track file is larger than {MaxFileBytes} bytes");
        var buffer = new byte[stream.Length];
        stream.ReadExactly(buffer);
        try
        {
            return Parse(buffer);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)}: {e.Message}", e);
        }
    }

    public static TrackDefinition Parse(string json) => Parse(Encoding.UTF8.GetBytes(json));

    /// <exception cref="InvalidDataException">not valid JSON, too large, or an impossible track</exception>
    public static TrackDefinition Parse(ReadOnlySpan<byte> utf8Json)
    {
        if (utf8Json.Length > MaxFileBytes) throw new InvalidDataException($"track data is larger than {MaxFileBytes} bytes");
        TrackDefinition? definition;
        try
        {
            definition = JsonSerializer.Deserialize<TrackDefinition>(utf8Json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"track data is not valid: {e.Message}", e);
        }
        if (definition is null) throw new InvalidDataException("track data is empty");
        definition.Validate();
        return definition;
    }

    /// <summary>Distance along the control polygon's index space wrapped into [0, point count).</summary>
    internal float WrapIndex(float at) => at - MathF.Floor(at / Points.Count) * Points.Count;

    void Validate()
    {
        var errors = new List<string>();
        void Check(bool ok, string message)
        {
            if (!ok) errors.Add(message);
        }

        Check(SceneNamePattern().IsMatch(SceneName ?? ""), "sceneName must be a letter followed by up to 39 letters, digits or underscores");
        Check(!string.IsNullOrWhiteSpace(DisplayName) && DisplayName.Length <= 40 && !DisplayName.Any(char.IsControl),
            "displayName must be 1 to 40 printable characters");
        Check(LapCount is >= 1 and <= 20, "lapCount must be 1 to 20");
        Check(InRange(WallHeight, 0.1f, 2f), "wallHeight must be 0.1 to 2");
        Check(InRange(WallThickness, 0.05f, 1f), "wallThickness must be 0.05 to 1");
        Check(InRange(CheckpointSpacing, 1f, 50f), "checkpointSpacing must be 1 to 50");

        int n = Points?.Count ?? 0;
        Check(n is >= 4 and <= MaxControlPoints, $"points must hold 4 to {MaxControlPoints} control points");
        for (int i = 0; i < n; i++)
        {
            TrackControlPoint p = Points![i];
            Check(p is not null, $"point {i} is empty");
            if (p is null) continue;
            Check(InRange(p.X, -1e4f, 1e4f) && InRange(p.Y, -1e3f, 1e3f) && InRange(p.Z, -1e4f, 1e4f), $"point {i} is out of range");
            Check(InRange(p.Width, 1f, 4f), $"point {i}: width must be 1 to 4");
            Check(InRange(p.Bank, -25f, 25f), $"point {i}: bank must be -25 to 25 degrees");
            TrackControlPoint? next = Points[(i + 1) % n];
            if (next is not null)
                Check(MathF.Sqrt(Sq(next.X - p.X) + Sq(next.Z - p.Z)) >= 0.2f, $"points {i} and {(i + 1) % n} are closer than 0.2");
        }
        if (errors.Count == 0) Check(InRange(StartLine, 0, n), "startLine must be a control-point position within the point list");

        Check(Jumps is not null && Jumps.Count <= 8, "jumps must hold at most 8 jumps");
        for (int i = 0; i < (Jumps?.Count ?? 0); i++) ValidateJump(i, Jumps![i], n, Check);

        Check(AiZones is not null && AiZones.Count <= MaxZones, $"aiZones must hold at most {MaxZones} zones");
        for (int i = 0; i < (AiZones?.Count ?? 0); i++) ValidateZone(i, AiZones![i], n, Check);

        Check(Leaderboard is not null && Leaderboard.Count <= MaxLeaderboardRows, $"leaderboard must hold at most {MaxLeaderboardRows} rows");
        for (int i = 0; i < (Leaderboard?.Count ?? 0); i++)
        {
            LeaderboardRow row = Leaderboard![i];
            // The stored leaderboard is comma-separated: a comma in a name would shift every later field.
            Check(row is not null && row.Name is { Length: >= 1 and <= 5 } && !row.Name.Any(c => c == ',' || char.IsControl(c)),
                $"leaderboard row {i}: name must be 1 to 5 characters without commas");
            Check(row is not null && row.Score is > 0 and <= 3_600_000, $"leaderboard row {i}: score must be 1 to 3600000 ms");
        }

        Check(Scenery is not null && Palette is not null, "scenery and palette must not be null");
        if (Scenery is not null)
        {
            Check(Scenery.Theme is { Length: >= 1 and <= 32 }, "scenery.theme must be 1 to 32 characters");
            Check(Scenery.Grandstands is >= 0 and <= 6, "scenery.grandstands must be 0 to 6");
            Check(Scenery.Items is not null && Scenery.Items.Count <= 16, "scenery.items must hold at most 16 entries");
            foreach (SceneryItemRule? item in Scenery.Items ?? [])
            {
                Check(item is not null && item.Count is >= 0 and <= 500, "scenery item count must be 0 to 500");
                Check(item is not null && InRange(item.MinScale, 0.2f, 5f) && InRange(item.MaxScale, item.MinScale, 5f),
                    "scenery item scales must be 0.2 to 5, min not above max");
                Check(item is null || item.Kind != SceneryKind.Grandstand, "grandstands are placed by scenery.grandstands");
            }
        }

        if (errors.Count > 0) throw new InvalidDataException(string.Join("; ", errors));
    }

    static void ValidateJump(int i, TrackJump? j, int n, Action<bool, string> check)
    {
        check(j is not null, $"jump {i} is empty");
        if (j is null) return;
        check(InRange(j.At, 0, n), $"jump {i}: at must be a control-point position");
        check(InRange(j.RampLength, 1f, 20f), $"jump {i}: rampLength must be 1 to 20");
        check(InRange(j.RampGrade, 0.01f, 0.3f), $"jump {i}: rampGrade must be 0.01 to 0.3");
        check(InRange(j.Gap, 0.05f, 3f), $"jump {i}: gap must be 0.05 to 3");
        check(InRange(j.Drop, 0f, 1f), $"jump {i}: drop must be 0 to 1");
        check(InRange(j.LandingGrade, 0.05f, 0.6f), $"jump {i}: landingGrade must be 0.05 to 0.6");
        check(InRange(j.SagRadius, 1f, 50f), $"jump {i}: sagRadius must be 1 to 50");
        if (JumpProfile.TryCreate(j, out _, out string? problem)) return;
        check(false, $"jump {i}: {problem}");
    }

    static void ValidateZone(int i, TrackAiZone? z, int n, Action<bool, string> check)
    {
        check(z is not null, $"AI zone {i} is empty");
        if (z is null) return;
        check(InRange(z.At, 0, n), $"AI zone {i}: at must be a control-point position");
        check(InRange(z.Length, 0.1f, 20f), $"AI zone {i}: length must be 0.1 to 20");
        // One entry per car slot: the zone indexes these lists by player number and never grows them.
        check(z.AllowRandomValue is { Count: 4 } && z.TargetsValues is { Count: 4 } && z.SuccessRateBestTargetPos is { Count: 4 },
            $"AI zone {i}: each per-car list must hold 4 entries");
        check(z.TargetsValues is null || z.TargetsValues.All(v => InRange(v, -2f, 2f)), $"AI zone {i}: target offsets must be -2 to 2");
        check(z.SuccessRateBestTargetPos is null || z.SuccessRateBestTargetPos.All(v => v is >= 0 and <= 100),
            $"AI zone {i}: success rates must be 0 to 100");
    }

    static bool InRange(float v, float min, float max) => float.IsFinite(v) && v >= min && v <= max;

    static float Sq(float v) => v * v;

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,39}$")]
    private static partial Regex SceneNamePattern();
}
