namespace Trackwright.Content;

/// <summary>The track files shipped with the game, read in file-name order (which is the menu's order).</summary>
public static class TrackCatalog
{
    /// <summary>More files than this in the folder means something is wrong with it.</summary>
    public const int MaxTracks = 32;

    /// <summary>The folder the build copies the track files to.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "tracks");

    /// <exception cref="InvalidDataException">a file is invalid, two tracks share a scene name, or there are too many files</exception>
    public static IReadOnlyList<TrackDefinition> LoadAll(string? directory = null)
    {
        directory ??= DefaultDirectory;
        string[] files = Directory.GetFiles(directory, "*.json");
        if (files.Length > MaxTracks) throw new InvalidDataException($"more than {MaxTracks} track files in {directory}");
        Array.Sort(files, StringComparer.Ordinal);
        var tracks = new List<TrackDefinition>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            TrackDefinition track = TrackDefinition.Load(file);
            if (!names.Add(track.SceneName)) throw new InvalidDataException($"{Path.GetFileName(file)}: scene name {track.SceneName} is used twice");
            tracks.Add(track);
        }
        return tracks;
    }
}
