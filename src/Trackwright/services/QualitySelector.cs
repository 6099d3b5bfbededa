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

    AppServices App => World.Services;

    protected override void OnFirstEnabled()
    {
        if (txt_Resolution is not null) txt_Resolution.text = App.ScreenWidth + "x" + App.ScreenHeight;
        var modes = App.Resolutions;
        for (int i = 0; i < modes.Count; i++)
            if (modes[i].Width == App.ScreenWidth && modes[i].Height == App.ScreenHeight) currentResolution = i;
        UpdateCheckmarks();
    }

    public void ChooseQualitySettings(int q)
    {
        App.SetQualityLevel(q);
        UpdateCheckmarks();
    }

    /// <summary>
    /// Moves the cursor by <paramref name="step"/> until it reaches a size that differs from the starting one
    /// in both width and height. A list with no such size is walked once round and the cursor stops one step on.
    /// </summary>
    public void ChooseResolution(int step)
    {
        var modes = App.Resolutions;
        if (modes.Count == 0 || step == 0) return;
        if (currentResolution < 0 || currentResolution >= modes.Count) currentResolution = 0;
        DisplayResolution from = modes[currentResolution];
        LastWidthResolution = from.Width;
        LastHeightResolution = from.Height;
        int start = currentResolution;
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
        currentResolution = firstLanding >= 0 ? firstLanding : start;
        Show(modes[currentResolution]);
    }

    /// <summary>Applies the chosen size: the window takes it, and a full-screen game stays full screen.</summary>
    public void ValidateResolution()
    {
        var modes = App.Resolutions;
        if (currentResolution < 0 || currentResolution >= modes.Count) return;
        DisplayResolution mode = modes[currentResolution];
        App.SetScreenMode(mode.Width, mode.Height, App.FullScreen);
    }

    void UpdateCheckmarks()
    {
        int level = App.QualityLevelIndex;
        for (int i = 0; i < l_QualityCheckmarks.Count; i++) l_QualityCheckmarks[i]?.SetActive(i == level);
    }

    void Show(DisplayResolution mode)
    {
        if (txt_Resolution is not null) txt_Resolution.text = mode.Width + "x" + mode.Height;
    }
}
