/*
 * Feeds track files to the parser and checks both what it accepts and how it refuses. Valid is the
 * one good file; With makes a copy with a single value changed, so a refusal can be traced to that
 * change. Refusals must be InvalidDataException, and Assert.Throws wants that exact type, so a
 * JsonException leaking from the parser fails the test. Most tests stop at parsing or loading, but
 * a few go on to build a TrackGeometry, where further rules apply. Tests of Load write their own
 * temporary file and delete it afterwards.
 */
using System.Text.Json.Nodes;
using Trackwright.Content;

namespace Trackwright.Tests.Tracks;

public class TrackDefinitionTests
{
    /// <summary>A small valid track: a 40 by 14 rounded rectangle, driven clockwise seen from above.</summary>
    const string Valid = """
        {
          // designers may leave notes in track files
          "sceneName": "Track_Test",
          "displayName": "Test Oval",
          "lapCount": 3,
          "unlockedAtStart": true,
          "startLine": 1.5,
          "points": [
            {"x": 0, "y": 0, "z": 0, "width": 2},
            {"x": 0, "y": 0, "z": 10},
            {"x": 0, "y": 0, "z": 20},
            {"x": 7, "y": 0, "z": 27},
            {"x": 14, "y": 0, "z": 20, "bank": 5},
            {"x": 14, "y": 0, "z": 10},
            {"x": 14, "y": 0, "z": 0},
            {"x": 7, "y": 0, "z": -7},
          ],
          "aiZones": [
            {"at": 2.5, "l_allowRandomValue": [true, false, false, true], "l_targetsValues": [0, 0.3, 0.2, 0.1], "successRate_BestTargetPos": [100, 80, 60, 40]}
          ],
          "leaderboard": [{"name": "Ann", "score": 300}, {"name": "Bob", "score": 200}],
          "palette": {"sky": "#102030", "road": "#405060AA"}
        }
        """;

    /// <summary>
    /// Path parts are split at dots, and a number is an array index: "points.1.width" sets the
    /// width of the second point. A property that is missing is added, which is how the rows for
    /// "jumps" and "wallHeght" work, but an array index must already exist. Each call parses Valid
    /// afresh, so changes never carry over.
    /// </summary>
    static string With(string path, JsonNode? value)
    {
        // The sample has a comment and trailing commas, which JsonNode refuses by default. The
        // text returned has neither, so only tests that parse Valid directly cover them.
        JsonNode root = JsonNode.Parse(Valid, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        string[] parts = path.Split('.');
        JsonNode node = root;
        // Walks down to the parent of the last part, because the value has to be set through its
        // container.
        foreach (string part in parts[..^1]) node = int.TryParse(part, out int i) ? node[i]! : node[part]!;
        string last = parts[^1];
        if (int.TryParse(last, out int index)) node[index] = value;
        else node[last] = value;
        return root.ToJsonString();
    }

    [Fact]
    public void A_valid_file_reads_with_its_defaults_filled_in()
    {
        TrackDefinition t = TrackDefinition.Parse(Valid);
        Assert.Equal("Track_Test", t.SceneName);
        Assert.Equal(8, t.Points.Count);
        // This point gives no width in the file, while the one before it gives 2.
        Assert.Equal(2f, t.Points[1].Width);
        Assert.Equal(5f, t.Points[4].Bank);
        Assert.Equal(0.3f, t.AiZones[0].TargetsValues[1]);
        Assert.Equal(new[] { ("Ann", 300), ("Bob", 200) }, t.Leaderboard.Select(r => (r.Name, r.Score)));
        Assert.Equal(new Rgba(0x10, 0x20, 0x30), t.Palette.Sky);
        // The last two hex digits are the alpha; the sky above gives only six and matches an Rgba
        // built from three values.
        Assert.Equal(new Rgba(0x40, 0x50, 0x60, 0xAA), t.Palette.Road);
        // The file sets no ground colour, so it must equal that of a newly made palette.
        Assert.Equal(new TrackPalette().Ground, t.Palette.Ground);
        Assert.Empty(t.Jumps);
        Assert.NotNull(new TrackGeometry(t));
    }

    /// <summary>
    /// Each row is a path for With, a value as JSON text (hence the inner quotes around strings)
    /// and a piece of the expected message. Rewording a message in the parser can therefore break a
    /// row. The values are well-formed JSON, so it is their meaning that is refused: 1e30 is a
    /// proper number but out of range, and the misspelt "wallHeght" must be reported rather than
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("sceneName", "\"../../etc\"", "sceneName")]
    [InlineData("sceneName", "\"Track 1\"", "sceneName")]
    [InlineData("displayName", "\"\"", "displayName")]
    [InlineData("lapCount", "0", "lapCount")]
    [InlineData("points.1.width", "0.5", "width")]
    [InlineData("points.2.bank", "40", "bank")]
    [InlineData("points.1.z", "0.05", "closer than")]
    [InlineData("points.3.z", "1e30", "out of range")]
    [InlineData("startLine", "8.5", "startLine")]
    [InlineData("leaderboard.0.name", "\"A,B\"", "without commas")]
    [InlineData("leaderboard.0.name", "\"TOOLONG\"", "without commas")]
    [InlineData("leaderboard.1.score", "-5", "score")]
    [InlineData("aiZones.0.l_targetsValues", "[0, 0.3, 0.2]", "4 entries")]
    [InlineData("aiZones.0.successRate_BestTargetPos.2", "101", "success rates")]
    [InlineData("palette.sky", "\"blue\"", "not a colour")]
    [InlineData("palette.sky", "\"#12345\"", "not a colour")]
    [InlineData("wallHeght", "0.3", "wallHeght")]
    [InlineData("jumps", "[{\"at\": 2.5, \"rampLength\": 1.2, \"drop\": 0.15}]", "jump 0")]
    [InlineData("scenery", "{\"items\": [{\"kind\": \"Grandstand\", \"count\": 3}]}", "grandstands")]
    [InlineData("scenery", "{\"items\": [{\"kind\": \"Castle\", \"count\": 3}]}", "kind")]
    public void Broken_files_are_refused_with_a_reason(string path, string value, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => TrackDefinition.Parse(With(path, JsonNode.Parse(value))));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Covers text that is not JSON at all, JSON that is not an object, and an object lacking
    /// required parts; callers see the same exception type for each.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"sceneName\": \"A\"}")]
    [InlineData("{\"sceneName\": \"A\", \"displayName\": \"A\", \"points\": [}")]
    [InlineData("null")]
    public void Malformed_json_is_refused_as_invalid_data(string json) =>
        Assert.Throws<InvalidDataException>(() => TrackDefinition.Parse(json));

    [Fact]
    public void Deeply_nested_or_huge_input_is_refused_before_it_is_parsed()
    {
        // The brackets balance, so the text is well-formed and stands out only by being 5000
        // levels deep.
        Assert.Throws<InvalidDataException>(() => TrackDefinition.Parse(new string('[', 5000) + new string(']', 5000)));
        // One byte over the limit, given to Parse directly; the file below takes the same size
        // through Load.
        Assert.Throws<InvalidDataException>(() => TrackDefinition.Parse(new byte[TrackDefinition.MaxFileBytes + 1]));

        string path = Path.Combine(Path.GetTempPath(), $"tw-track-{Guid.NewGuid():N}.json");
        try
        {
            // SetLength gives the file its size without writing content, and the using closes it
            // before Load opens it.
            using (var f = File.Create(path)) f.SetLength(TrackDefinition.MaxFileBytes + 1);
            var e = Assert.Throws<InvalidDataException>(() => TrackDefinition.Load(path));
            // The wording shows that the size was the reason, as the file's content is not valid
            // JSON either.
            Assert.Contains("larger than", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Load_names_the_file_in_its_complaint()
    {
        string path = Path.Combine(Path.GetTempPath(), $"tw-track-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(path, With("lapCount", JsonValue.Create(99)));
            var e = Assert.Throws<InvalidDataException>(() => TrackDefinition.Load(path));
            // The message begins with the bare file name, without its folder, so a designer can
            // see which track to mend.
            Assert.StartsWith(Path.GetFileName(path), e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Parse accepts this jump at 1.8, near the start line at 1.5; the clash shows only when the
    /// geometry is built. Parse stands outside Assert.Throws, so a refusal there would fail the
    /// test.
    /// </summary>
    [Fact]
    public void A_jump_too_close_to_the_start_is_refused_when_built()
    {
        TrackDefinition t = TrackDefinition.Parse(With("jumps", JsonNode.Parse("[{\"at\": 1.8}]")));
        var e = Assert.Throws<InvalidDataException>(() => new TrackGeometry(t));
        Assert.Contains("start line", e.Message);
    }
}
