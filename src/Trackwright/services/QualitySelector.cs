using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The display settings: steps a cursor through the screen sizes the monitor offers (applied only on
/// validate) and switches the rendering quality level at once, with one checkmark per level.
/// </summary>
public sealed class QualitySelector : Component
{
    public int currentResolution;
    public Text? txt_Resolution;
    public List<SceneObject?> l_QualityCheckmarks = new();
    public int LastHeightResolution;
    public int LastWidthResolution;

    // The machine's screen modes and quality levels; a world without them (a headless one) skips those steps.
    AppServices? App => World.GetSystem<AppServices>();

    protected override void OnFirstEnabled()
    {
        if (App is not { } app) return;
        if (txt_Resolution is not null) txt_Resolution.text = app.ScreenWidth + "x" + app.ScreenHeight;
        var modes = app.Resolutions;
        for (int i = 0; i < modes.Count; i++)
            if (modes[i].Width == app.ScreenWidth && modes[i].Height == app.ScreenHeight) currentResolution = i;
        UpdateCheckmarks();
    }

    public void ChooseQualitySettings(int q)
    {
        App?.SetQualityLevel(q);
        UpdateCheckmarks();
    }

    /// <summary>
    /// Moves the cursor by <paramref name="step"/> until it reaches a size that differs from the starting one
    /// in both width and height. A list with no such size is walked once round and the cursor stops one step on.
    /// </summary>
    public void ChooseResolution(int step)
    {
        if (App?.Resolutions is not { Count: > 0 } modes || step == 0) return;
        if (currentResolution < 0 || currentResolution >= modes.Count) currentResolution = 0;
        DisplayResolution from = modes[currentResolution];
        LastWidthResolution = from.Width;
        LastHeightResolution = from.Height;
        int firstLanding = -1;
        for (int tries = 0; tries < modes.Count; tries++)
        {
            currentResolution += step;
            currentResolution = currentResolution < 0 ? modes.Count - 1 : currentResolution % modes.Count;
            if (firstLanding < 0) firstLanding = currentResolution;
            DisplayResolution at = modes[currentResolution];
            Show(at);
            if (at.Width != from.Width && at.Height != from.Height) return;
        }
        // Nothing differs in both sides: stop on the first entry the step landed on instead of going round for ever.
        currentResolution = firstLanding;
        Show(modes[currentResolution]);
    }

    /// <summary>Applies the chosen size: the window takes it, and a full-screen game stays full screen.</summary>
    public void ValidateResolution()
    {
        if (App is not { } app || currentResolution < 0 || currentResolution >= app.Resolutions.Count) return;
        DisplayResolution mode = app.Resolutions[currentResolution];
        app.SetScreenMode(mode.Width, mode.Height, app.FullScreen);
    }

    void UpdateCheckmarks()
    {
        if (App is not { } app) return;
        int level = app.QualityLevelIndex;
        for (int i = 0; i < l_QualityCheckmarks.Count; i++) l_QualityCheckmarks[i]?.SetActive(i == level);
    }

    void Show(DisplayResolution mode)
    {
        if (txt_Resolution is not null) txt_Resolution.text = mode.Width + "x" + mode.Height;
    }
}
