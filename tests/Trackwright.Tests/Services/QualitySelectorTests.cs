/*
 * Checks the screen resolution and quality controls of the settings page through a QualitySelector
 * in a headless world. Selector builds that world, the component and its label and runs one frame,
 * so each test starts with the page already open. Stepping through the modes moves only the cursor
 * and the label, and the screen is asked to change when ValidateResolution leaves a request that
 * the test takes from the rig's services. A quality level has no such second stage and applies as
 * soon as it is chosen. The rig that Selector returns belongs to the calling test, which disposes
 * it.
 */
using Trackwright.Engine;

namespace Trackwright.Tests.Services;

public class QualitySelectorTests
{
    static DisplayResolution R(int w, int h, int hz = 60) => new(w, h, hz);

    /// <summary>
    /// The modes and the reported screen size are set before the component exists, and the
    /// checkmarks are listed before the first frame, so the selector finds them when it opens.
    /// </summary>
    static (ServicesRig rig, QualitySelector selector, Text label) Selector(DisplayResolution[] modes, int screenW = 1280, int screenH = 720)
    {
        var rig = new ServicesRig();
        rig.Services.SetResolutions(modes);
        rig.Services.ReportScreen(screenW, screenH, fullScreen: false);
        var obj = rig.Object("Settings");
        var label = UIFactory.CreateText(UIFactory.CreateCanvas(rig.World, "Canvas").SceneObject, "Txt_Resolution", "", UIFactory.Center, default, new(200f, 40f));
        var selector = obj.AddComponent(new QualitySelector { txt_Resolution = label });
        // One checkmark per quality level, in level order: the tests read index i as level i.
        for (int i = 0; i < rig.Services.QualityLevels.Count; i++) selector.l_QualityCheckmarks.Add(rig.Object("Check_" + i));
        rig.Host.Frame();
        return (rig, selector, label);
    }

    /// <summary>
    /// Modes 0 and 1 differ only in refresh rate. At 1280x720 the selector therefore opens on 1,
    /// the last match, and a step from 0 has to pass over 1 to reach 2.
    /// </summary>
    static readonly DisplayResolution[] TwoRates = { R(1280, 720, 60), R(1280, 720, 50), R(1920, 1080) };

    [Fact]
    public void Opening_shows_the_screen_size_and_puts_the_cursor_on_the_last_matching_mode()
    {
        var (rig, selector, label) = Selector(TwoRates);
        using var _ = rig;
        Assert.Equal("1280x720", label.text);
        Assert.Equal(1, selector.currentResolution);
    }

    [Fact]
    public void A_screen_size_missing_from_the_list_leaves_the_cursor_at_0()
    {
        var (rig, selector, label) = Selector(TwoRates, 1000, 700);
        using var _ = rig;
        Assert.Equal(("1000x700", 0), (label.text, selector.currentResolution));
    }

    public static TheoryData<DisplayResolution[], int, int, int, string> Steps => new()
    {
        // modes, cursor, step, landing, label
        { TwoRates, 0, 1, 2, "1920x1080" },                                              // the other rate of the same size is skipped
        { TwoRates, 0, -1, 2, "1920x1080" },                                             // below the first wraps to the last
        { TwoRates, 2, 1, 0, "1280x720" },                                               // past the last wraps to the first
        { new[] { R(1280, 720), R(1280, 1024), R(1920, 1080) }, 0, 1, 2, "1920x1080" },  // an equal width is skipped too
        { new[] { R(1280, 720) }, 0, 1, 0, "1280x720" },                                 // one entry: the stepping still ends
        { new[] { R(1280, 720), R(1280, 720, 30) }, 0, 1, 1, "1280x720" },              // nothing differs: one step on, then stop
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_moves_to_the_next_mode_differing_in_width_and_height(DisplayResolution[] modes, int cursor, int step, int landing, string shown)
    {
        var (rig, selector, label) = Selector(modes);
        // Named with two underscores because a local called _ would turn the "out _" below from a
        // discard into a use of that variable, which does not compile.
        using var __ = rig;
        // Overrides the cursor the opening chose: with TwoRates it opened on 1, while those rows
        // start from 0 or 2.
        selector.currentResolution = cursor;
        selector.ChooseResolution(step);
        Assert.Equal((landing, shown), (selector.currentResolution, label.text));
        // These two fields hold the size that was left, not the one landed on.
        Assert.Equal((modes[cursor].Width, modes[cursor].Height), (selector.LastWidthResolution, selector.LastHeightResolution));
        Assert.False(rig.Services.TryTakeScreenModeRequest(out _), "a step must not change the screen yet");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Validate_asks_for_the_chosen_size_and_keeps_the_full_screen_switch(bool fullScreen)
    {
        var (rig, selector, _) = Selector(TwoRates);
        using var _ = rig;
        // Reported after the page has opened, so the request must carry the full screen state as
        // it is now and not as it was on opening.
        rig.Services.ReportScreen(1280, 720, fullScreen);
        // The cursor opened on 1, so one step lands on 2, the 1920x1080 mode.
        selector.ChooseResolution(1);
        selector.ValidateResolution();
        Assert.True(rig.Services.TryTakeScreenModeRequest(out var request));
        Assert.Equal(new ScreenModeRequest(1920, 1080, fullScreen), request);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Choosing_a_quality_level_switches_it_at_once_and_moves_the_checkmark(int level)
    {
        var (rig, selector, _) = Selector(TwoRates);
        using var _ = rig;
        selector.ChooseQualitySettings(level);
        Assert.Equal(level, rig.Services.QualityLevelIndex);
        for (int i = 0; i < selector.l_QualityCheckmarks.Count; i++)
            Assert.Equal(i == level, selector.l_QualityCheckmarks[i]!.ActiveSelf);
    }

    [Fact]
    public void The_checkmark_of_the_current_level_is_on_when_the_page_opens()
    {
        var (rig, selector, _) = Selector(TwoRates);
        using var _ = rig;
        int current = rig.Services.QualityLevelIndex;
        // Collects the indices of all lit checkmarks, so a second lit one would fail the test as
        // surely as a missing one.
        Assert.Equal(new[] { current }, Enumerable.Range(0, 3).Where(i => selector.l_QualityCheckmarks[i]!.ActiveSelf));
    }
}
