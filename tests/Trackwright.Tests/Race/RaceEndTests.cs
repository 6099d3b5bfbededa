/*
 * Checks what follows the finish of a race: the congratulation page, the later change to the
 * mode's own page, the focused button, the ad request and the reset of the inputs. Race builds a
 * RaceRig and runs its first frame, Finish makes player 1 complete the last lap, and RunFor then
 * moves the clock to just before or just after a delay ends.
 */
using Trackwright;
using Trackwright.Engine;
using Trackwright.Tests.Ads;

namespace Trackwright.Tests.Race;

public class RaceEndTests
{
    static RaceRig Race(string mode, bool withMediator = true, FakeProviders? fakes = null)
    {
        fakes ??= new FakeProviders();
        var rig = new RaceRig(new RaceSetup
        {
            Mode = mode,
            Extra = withMediator ? w => TestMediator.Add(w, fakes) : null,
        });
        // The lap counter has its cars only once this frame has run, and Finish reads car[0].
        rig.Host.Frame();
        return rig;
    }

    /// <summary>
    /// Sets the first car's counter one past the lap count, 4 for the default 3 laps, and reports a
    /// line crossing, so no car has to be driven round.
    /// </summary>
    static void Finish(RaceRig rig)
    {
        var tracker = rig.Laps.car[0]!;
        tracker.iLapCounter = rig.Laps.lapNumber + 1;
        rig.Laps.StartLineCrossed(tracker.SceneObject);
    }

    [Theory]
    [InlineData("Arcade", "6", "Btn_Restart")]
    [InlineData("TimeTrial", "9", "Btn_ValidateLetter")]
    public void The_congratulation_page_gives_way_to_the_mode_s_page_after_two_seconds(string mode, string page, string focused)
    {
        using var rig = Race(mode);
        Finish(rig);
        Assert.Equal("10", rig.PageShown());
        Assert.Null(rig.Events.currentSelectedGameObject);

        // 1.9 seconds stops short of the two-second wait and 1.9 + 0.15 = 2.05 goes past it, which
        // pins the change between the two.
        rig.Host.RunFor(1.9f);
        Assert.Equal("10", rig.PageShown());
        rig.Host.RunFor(0.15f);
        Assert.Equal(page, rig.PageShown());
        Assert.Equal(focused, rig.Events.currentSelectedGameObject?.Name);
    }

    [Fact]
    public void The_results_page_waits_as_long_as_the_scene_says()
    {
        using var rig = Race("Arcade");
        rig.Manager.TimeBetweenCongratulationAndResultBoard = 0.5f;
        Finish(rig);
        rig.Host.RunFor(0.55f);
        Assert.Equal("6", rig.PageShown());
    }

    [Fact]
    public void The_race_end_ad_is_asked_for_one_and_a_half_seconds_after_the_finish()
    {
        var fakes = new FakeProviders();
        using var rig = Race("Arcade", fakes: fakes);
        Assert.Equal(1, fakes.AdMob.Banners.Single().Hides);
        Finish(rig);
        rig.Host.RunFor(1.45f);
        Assert.False(rig.Host.LogLines.Contains(TestMediator.NetworkOf(2)));
        rig.Host.RunFor(0.1f);
        Assert.True(rig.Host.LogLines.Contains(TestMediator.NetworkOf(2)));
        // At 1.45 + 0.1 = 1.55 seconds the ad is due but the two-second page change is not.
        Assert.Equal("10", rig.PageShown());
    }

    [Fact]
    public void The_finish_hides_the_touch_controls_and_resets_the_submit_input()
    {
        using var rig = Race("Arcade");
        Finish(rig);
        Assert.False(rig.MobileInputs.ActiveSelf);
        // The rig starts this field as "Nothing", so "Submit" shows that the race code wrote it.
        Assert.Equal("Submit", rig.InputModule.submitButton);
    }

    [Fact]
    public void Without_a_mediator_the_race_still_ends()
    {
        using var rig = Race("Arcade", withMediator: false);
        Finish(rig);
        rig.Host.RunFor(2.1f);
        Assert.Equal("6", rig.PageShown());
        Assert.Null(TesselSdk.Instance);
    }
}
