using System.Diagnostics.CodeAnalysis;

namespace Trackwright.Engine;

/// <summary>
/// The game's standard sounds by name, synthesised once per process on first use and shared by every world
/// (clips are immutable).
/// </summary>
public static class AudioClips
{
    public const string EngineName = "engine";
    public const string SkidName = "skid";
    public const string ImpactName = "impact";
    public const string Countdown1Name = "countdown1";
    public const string Countdown2Name = "countdown2";
    public const string Countdown3Name = "countdown3";
    public const string CountdownGoName = "countdownGo";
    public const string ClickName = "click";
    public const string MenuLoopName = "menuLoop";

    static readonly Lazy<IReadOnlyDictionary<string, SoundClip>> All = new(BuildAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every standard name, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [EngineName, SkidName, ImpactName, Countdown1Name, Countdown2Name, Countdown3Name, CountdownGoName, ClickName, MenuLoopName];

    public static SoundClip Engine => Get(EngineName);
    public static SoundClip Skid => Get(SkidName);
    public static SoundClip Impact => Get(ImpactName);
    public static SoundClip Countdown1 => Get(Countdown1Name);
    public static SoundClip Countdown2 => Get(Countdown2Name);
    public static SoundClip Countdown3 => Get(Countdown3Name);
    public static SoundClip CountdownGo => Get(CountdownGoName);
    public static SoundClip Click => Get(ClickName);
    public static SoundClip MenuLoop => Get(MenuLoopName);

    /// <summary>The standard clip of that name; throws for a name that is not one of <see cref="Names"/>.</summary>
    public static SoundClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"no standard sound clip named '{name}'");

    public static bool TryGet(string name, [MaybeNullWhen(false)] out SoundClip clip)
    {
        if (name is not null && All.Value.TryGetValue(name, out var found))
        {
            clip = found;
            return true;
        }
        clip = null;
        return false;
    }

    /// <summary>Builds every clip now (hosts call it at start-up so the first race does not pay for it).</summary>
    public static void Warm() => _ = All.Value;

    static IReadOnlyDictionary<string, SoundClip> BuildAll()
    {
        var clips = new Dictionary<string, SoundClip>(StringComparer.Ordinal)
        {
            [EngineName] = SoundSynth.Engine(EngineName),
            [SkidName] = SoundSynth.Skid(SkidName),
            [ImpactName] = SoundSynth.Impact(ImpactName),
            [Countdown1Name] = SoundSynth.CountdownStep(Countdown1Name),
            [Countdown2Name] = SoundSynth.CountdownStep(Countdown2Name),
            [Countdown3Name] = SoundSynth.CountdownStep(Countdown3Name),
            [CountdownGoName] = SoundSynth.CountdownGo(CountdownGoName),
            [ClickName] = SoundSynth.Click(ClickName),
            [MenuLoopName] = SoundSynth.MenuLoop(MenuLoopName),
        };
        return clips;
    }
}
