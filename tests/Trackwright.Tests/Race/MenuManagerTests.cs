/*
 * Checks how Menu_Manager switches between pages, where a page is a CanvasGroup whose object is
 * active while it is shown. A test builds a Pages fixture, which opens a four-page scene in a
 * headless host and runs one frame, and then reads the state as it stands or after a switch. A
 * page's number is its index in List_GroupCanvas, and Groups keeps the same order. Switching by
 * number and switching by CanvasGroup are both covered, and they differ in whether an ad is asked
 * for.
 */
using Trackwright;
using Trackwright.Engine;
using Trackwright.Tests.Ads;

namespace Trackwright.Tests.Race;

public class MenuManagerTests
{
    sealed class Pages : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { FrameTime = 0.02f });
        public Menu_Manager Manager = null!;
        public readonly List<CanvasGroup> Groups = new();

        public Pages(int shown, bool mediator = false)
        {
            Host.World.Scenes.Register("Menu", 3, w =>
            {
                if (mediator) TestMediator.Add(w, new FakeProviders());
                var root = new SceneObject(w, "Canvas_MainMenu");
                Manager = root.AddComponent<Menu_Manager>();
                for (int i = 0; i < 4; i++)
                {
                    var page = new SceneObject(w, "Page_" + i, root.Transform);
                    var group = page.AddComponent<CanvasGroup>();
                    page.SetActive(i == shown);
                    Groups.Add(group);
                    // Both lists grow in loop order, so index i in either one is page number i.
                    Manager.List_GroupCanvas.Add(group);
                }
            });
            Host.World.OpenSceneNow("Menu");
            Host.Frame();
        }

        /// <summary>
        /// Joins the numbers of all active pages, so a switch that left the old page on would read
        /// "0,2" and not "2".
        /// </summary>
        public string Shown() => string.Join(",", Groups.Where(g => g.SceneObject.ActiveSelf).Select(g => Groups.IndexOf(g)));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_page_shown_at_the_start_is_the_current_page()
    {
        using var pages = new Pages(shown: 3);
        Assert.Equal(3, pages.Manager.CurrentPage);
    }

    [Fact]
    public void Switching_by_number_hides_the_old_page_and_shows_the_new_one_at_once()
    {
        using var pages = new Pages(shown: 0);
        // No frame runs between this call and the checks, so the whole switch has to be done when
        // the call returns.
        pages.Manager.GoToOtherPageWithHisNumber(2);

        Assert.Equal("2", pages.Shown());
        Assert.Equal(2, pages.Manager.CurrentPage);
        Assert.False(pages.Manager.b_Coutine);
        var (old, now) = (pages.Groups[0], pages.Groups[2]);
        Assert.Equal((0f, false, false), (old.alpha, old.interactable, old.blocksRaycasts));
        Assert.Equal((1f, true, true), (now.alpha, now.interactable, now.blocksRaycasts));
    }

    [Fact]
    public void Switching_to_the_shown_page_leaves_it_shown()
    {
        using var pages = new Pages(shown: 1);
        pages.Manager.GoToOtherPageWithHisNumber(1);
        Assert.Equal("1", pages.Shown());
    }

    /// <summary>
    /// Valid numbers run from 0 to 3, so -1 and 4 are the nearest ones outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_page_number_that_is_no_page_changes_nothing(int n)
    {
        using var pages = new Pages(shown: 1);
        pages.Manager.GoToOtherPageWithHisNumber(n);
        pages.Host.Frame();
        Assert.Equal(("1", 1), (pages.Shown(), pages.Manager.CurrentPage));
    }

    /// <summary>
    /// Page 3 is the counter-case: it is reached the same way but must log neither line.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Reaching_page_2_by_a_button_asks_for_ad_sequence_0(int page, bool ad)
    {
        using var pages = new Pages(shown: 0, mediator: true);
        pages.Manager.GoToOtherPage(pages.Groups[page]);
        Assert.Equal(page.ToString(), pages.Shown());
        Assert.Equal(ad, pages.Host.LogLines.Contains(TestMediator.NetworkOf(0)));
        Assert.Equal(ad, pages.Host.LogLines.Contains("addss cheak"));
    }

    [Fact]
    public void Reaching_page_2_by_number_shows_no_ad()
    {
        // The mediator is present here, so the missing log line is due to the way of switching and
        // not to a scene without ads.
        using var pages = new Pages(shown: 0, mediator: true);
        pages.Manager.GoToOtherPageWithHisNumber(2);
        Assert.False(pages.Host.LogLines.Contains(TestMediator.NetworkOf(0)));
    }
}
