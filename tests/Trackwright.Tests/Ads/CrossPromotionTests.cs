/*
 * Exercises the banner, the icon and the interstitial promotion against a feed served by the rig's
 * HTTP server. A test serves the feed, adds a component and pumps frames until the entry and its
 * thumbnail have arrived. Visibility is read from the CanvasGroup's alpha or from IsShown, opened
 * addresses from rig.Opened, and refusals from the log. PromoBanner and PromoIcon each keep their
 * place in the feed in a static pickGame, which outlives the component. Until waits for something
 * that must happen, while Idle leaves time for something that must not.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

public class CrossPromotionTests
{
    /// <summary>
    /// The text and picture are created in the setup callback, so the fetch has somewhere to put
    /// its result.
    /// </summary>
    static PromoBanner Banner(FeedRig rig) => rig.Add<PromoBanner>(b =>
    {
        b.bannerText = UIFactory.CreateText(b.SceneObject, "Title", "", UIFactory.Center, default, new(300, 40));
        b.promoImage = UIFactory.CreateRawImage(b.SceneObject, "Picture", UIFactory.Center, default, new(40, 40));
    });

    static PromoIcon Icon(FeedRig rig) => rig.Add<PromoIcon>(b =>
    {
        b.gameName = UIFactory.CreateText(b.SceneObject, "Title", "", UIFactory.Center, default, new(300, 40));
        b.promoImage = UIFactory.CreateRawImage(b.SceneObject, "Picture", UIFactory.Center, default, new(40, 40));
    });

    /// <summary>
    /// Only full opacity counts as shown, so a partly faded promotion is still hidden. The object
    /// must carry a CanvasGroup.
    /// </summary>
    static bool Shown(Component c) => c.GetComponent<CanvasGroup>()!.alpha == 1f;

    [Fact]
    public void Banners_and_icons_cycle_through_the_feed_each_on_its_own_cursor()
    {
        using var rig = new FeedRig();
        rig.Feed(rig.FeedXml(3, (1, "One", FeedRig.Other(1)), (2, "Two", FeedRig.Other(2)), (3, "Three", FeedRig.Other(3))));
        var banner = Banner(rig);
        var seen = new List<string>();
        // Four rounds over three entries make the cursor wrap. Following the promotion hides it
        // and leads to the next fetch, which the following round waits for.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(rig.Until(() => Shown(banner)), "fetch " + i);
            seen.Add(banner.bannerText!.text);
            Assert.NotNull(banner.promoImage!.texture);
            banner.goPromoGame();
            Assert.False(Shown(banner));
        }
        Assert.Equal(new[] { "One", "Two", "Three", "One" }, seen);
        Assert.Equal(new[] { FeedRig.Other(1), FeedRig.Other(2), FeedRig.Other(3), FeedRig.Other(1) }, rig.Opened.Addresses);
        Assert.Contains("starting thumb setting : " + rig.Server.Url("/t/1.png"), rig.Host.LogLines.Lines);

        // The banner has already moved through four entries, yet the new icon begins at "One" with
        // its own cursor at 1.
        var icon = Icon(rig);
        Assert.True(rig.Until(() => Shown(icon)));
        Assert.Equal("One", icon.gameName!.text);
        Assert.Equal(1, PromoIcon.pickGame);
    }

    [Fact]
    public void An_entry_that_promotes_this_game_is_passed_over_for_the_next()
    {
        using var rig = new FeedRig();
        // The first link contains this game's own identifier, which is what marks the entry as one
        // to skip.
        rig.Feed(rig.FeedXml(3, (1, "Us", "https://store.example.org/details?id=" + FeedRig.Self), (2, "Two", FeedRig.Other(2)), (3, "Three", FeedRig.Other(3))));
        var icon = Icon(rig);
        Assert.True(rig.Until(() => Shown(icon)));
        Assert.Equal("Two", icon.gameName!.text);
        Assert.Equal(1, rig.Count("ICON name matched"));
        // Each pick downloads the feed again, so one skipped entry and one shown entry make two
        // hits.
        Assert.Equal(2, rig.FeedHits);
    }

    [Fact]
    public void A_feed_that_only_promotes_this_game_is_not_fetched_for_ever()
    {
        using var rig = new FeedRig();
        string us = "https://store.example.org/details?id=" + FeedRig.Self;
        rig.Feed(rig.FeedXml(3, (1, "Us", us), (2, "Us", us), (3, "Us", us)));
        var banner = Banner(rig);
        Assert.True(rig.Until(() => rig.Host.LogLines.Contains("stops fetching")));
        // Gives a fourth request time to appear. The limit is one fetch per entry: with a count of
        // 3 and only our own game listed, exactly three are made.
        rig.Idle(0.3);
        Assert.Equal(3, rig.FeedHits);
        Assert.Equal(3, rig.Count("orvel icon name matched"));
        Assert.False(Shown(banner));
        Assert.True(rig.Host.LogLines.Contains("stops fetching"));
    }

    [Fact]
    public void A_count_past_the_last_entry_shows_nothing_for_that_turn()
    {
        using var rig = new FeedRig();
        rig.Feed(rig.FeedXml(2, (1, "One", FeedRig.Other(1))));
        // The document claims two entries but holds one. Starting the cursor at 1 makes the next
        // turn ask for the missing second entry.
        PromoBanner.pickGame = 1;
        var banner = Banner(rig);
        Assert.True(rig.Until(() => rig.FeedHits == 1));
        // Both the feed sequence and the thumbnail sequence must be over, or the hidden banner
        // might only be one that is still loading.
        Assert.True(rig.Until(() => !banner.IsSequenceRunning("E_Fetch") && !banner.IsSequenceRunning("setThumb")));
        Assert.False(Shown(banner));
        // The cursor moves on even though nothing was shown, so the missing entry uses up its
        // turn.
        Assert.Equal(2, PromoBanner.pickGame);
    }

    [Fact]
    public void The_interstitial_promotion_raises_its_canvas_prepares_and_shows_only_when_asked()
    {
        using var rig = new FeedRig();
        rig.Feed(rig.FeedXml(2, (1, "One", FeedRig.Other(1)), (2, "Two", FeedRig.Other(2))));
        UIFactory.CreateCanvas(rig.Host.World, "Hud", 10);
        var promo = rig.Add<CrossPromo>(p =>
        {
            // The callback assigns no fields, yet txtTitle and imgPromo512 are read below, so the
            // component finds these children by name. Renaming them here would break the link.
            UIFactory.CreateText(p.SceneObject, "_t8t_title", "", UIFactory.Center, default, new(300, 40));
            UIFactory.CreateRawImage(p.SceneObject, "_promo512", UIFactory.Center, default, new(100, 100));
        });
        rig.Host.Frame();
        var canvas = promo.thisCanv!;
        // The canvas ends up above the Hud's 10, and each later close or follow raises it by one:
        // 12, then 13, then 14.
        Assert.Equal(12, canvas.sortingOrder);
        Assert.False(canvas.enabled);
        // Asking before the picture has arrived shows nothing, and the request is not remembered:
        // the promotion is still hidden after the download, until it is asked again.
        promo.showOrvelAds();
        Assert.False(promo.IsShown);

        Assert.True(rig.Until(() => promo.www is { isDone: true }), string.Join("\n", rig.Host.LogLines.Lines));
        Assert.True(promo.network);
        Assert.Equal("One", promo.txtTitle!.text);
        Assert.False(promo.IsShown);
        promo.showOrvelAds();
        Assert.True(promo.IsShown);
        Assert.Same(promo.www!.picture, promo.imgPromo512!.texture);

        promo.closePromoGame();
        Assert.False(promo.IsShown);
        Assert.Equal(13, canvas.sortingOrder);
        // Closing prepares the next entry without showing it. goPromoGame then opens that prepared
        // entry, and Single proves that closing opened no address.
        Assert.True(rig.Until(() => promo.txtTitle.text == "Two"));
        promo.goPromoGame();
        Assert.Equal(FeedRig.Other(2), rig.Opened.Addresses.Single());
        Assert.Equal(14, canvas.sortingOrder);
    }

    [Fact]
    public void The_interstitial_promotion_reports_no_ads_while_its_thumbnail_is_unusable()
    {
        using var rig = new FeedRig();
        rig.Feed(rig.FeedXml(1, (1, "One", FeedRig.Other(1))));
        rig.Thumb("/t/1.png", "<html>not a picture</html>"u8.ToArray());
        // Added without title or picture children, as only the log and IsShown matter here.
        var promo = rig.Add<CrossPromo>();
        Assert.True(rig.Until(() => rig.Host.LogLines.Contains("thumbnail refused")));
        Assert.True(rig.Host.LogLines.Contains("CrossPromo thumbnail refused: " + rig.Server.Url("/t/1.png") + ": Picture format not recognised"));
        promo.showOrvelAds();
        Assert.True(rig.Host.LogLines.Contains("no ads available"));
        Assert.False(promo.IsShown);
    }

    /// <summary>
    /// The first value selects a case in Serve and the second is a log fragment to wait for. It is
    /// empty for "bad id", where no particular line is expected.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "status", "HTTP 500" },
        { "timeout", "Request timed out after 1 s" },
        { "oversized", "Response larger than the limit" },
        { "malformed", "feed refused: XML refused" },
        { "dtd", "feed refused: XML refused" },
        { "bad id", "" },
        { "thumb not a picture", "thumbnail refused" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_feed_leaves_every_promotion_hidden_with_its_line(string failure, string expected)
    {
        using var rig = new FeedRig();
        Serve(rig, failure);
        var banner = Banner(rig);
        var icon = Icon(rig);
        var promo = rig.Add<CrossPromo>();
        // Three hits stand for one request from each of the three components.
        Assert.True(rig.Until(() => rig.FeedHits >= 3 || rig.Server.Hits >= 3));
        if (expected.Length > 0) Assert.True(rig.Until(() => rig.Host.LogLines.Contains(expected)), string.Join("\n", rig.Host.LogLines.Lines));
        // Every component has had its answer (or its time-out) by now; then nothing may show up late.
        if (failure == "timeout") Assert.True(rig.Until(() => rig.Host.LogLines.Lines.Count(l => l.Contains("timed out")) == 3));
        if (failure == "thumb not a picture") Assert.True(rig.Until(() => rig.Host.LogLines.Lines.Count(l => l.Contains("thumbnail refused")) == 3));
        rig.Idle(0.3);
        Assert.False(Shown(banner));
        Assert.False(Shown(icon));
        promo.showOrvelAds();
        Assert.False(promo.IsShown);
        // When the download itself fails, each component logs exactly one line under its own
        // prefix. The ordinal comparison keeps "ICON ERROR" apart from "Orvel icon ERROR". Refused
        // XML and pictures log different lines and are left out.
        if (failure is "status" or "timeout" or "oversized")
        {
            Assert.Single(rig.Host.LogLines.Lines, l => l.StartsWith("Orvel icon ERROR: ", StringComparison.Ordinal));
            Assert.Single(rig.Host.LogLines.Lines, l => l.StartsWith("ICON ERROR: ", StringComparison.Ordinal));
            Assert.Single(rig.Host.LogLines.Lines, l => l.StartsWith("Orvel Interstitial ERROR: ", StringComparison.Ordinal));
        }
    }

    static void Serve(FeedRig rig, string failure)
    {
        string good = rig.FeedXml(1, (1, "One", FeedRig.Other(1)));
        switch (failure)
        {
            case "status":
                rig.Server.Map(AdsSettings.FeedPathGoogle, async (ctx, _) => { ctx.Response.StatusCode = 500; await Task.CompletedTask; });
                break;
            case "timeout":
                // Holds the answer for five seconds, well past the one-second limit named in the
                // expected line. The token lets the delay end early.
                rig.Server.Map(AdsSettings.FeedPathGoogle, async (ctx, ct) => await Task.Delay(5000, ct));
                break;
            case "oversized":
                // Ten bytes over the default limit are enough to have the response refused for its
                // size.
                rig.Server.MapBody(AdsSettings.FeedPathGoogle, new byte[WebRequestOptions.DefaultMaxBytes + 10], "text/xml");
                break;
            case "malformed":
                rig.Feed("<games><count id=\"1\"><game id=\"1\">");
                break;
            case "dtd":
                // This XML is well formed, unlike the malformed case, so the refusal must come
                // from the DOCTYPE.
                rig.Feed("<?xml version=\"1.0\"?><!DOCTYPE games [<!ENTITY x \"y\">]><games><count id=\"1\"/></games>");
                break;
            case "bad id":
                rig.Feed(good.Replace("game id=\"1\"", "game id=\"one\""));
                break;
            case "thumb not a picture":
                rig.Feed(good);
                // Starts with a GIF signature but holds no image data, so checking the first bytes
                // alone would not reveal it.
                rig.Thumb("/t/1.png", "GIF89a not really"u8.ToArray());
                break;
        }
    }

    [Fact]
    public void With_no_feed_host_each_promotion_logs_once_and_stays_hidden()
    {
        using var rig = new FeedRig(withHost: false);
        var banner = Banner(rig);
        var icon = Icon(rig);
        var promo = rig.Add<CrossPromo>();
        rig.Idle(0.2);
        Assert.Equal(1, rig.Count("Orvel icon ERROR: Refused address: empty"));
        Assert.Equal(1, rig.Count("ICON ERROR: Refused address: empty"));
        Assert.Equal(1, rig.Count("Orvel Interstitial ERROR: Refused address: empty"));
        Assert.False(Shown(banner) || Shown(icon) || promo.IsShown);
        // With no host the address is refused before any request is made, so the server sees
        // nothing.
        Assert.Equal(0, rig.Server.Hits);
    }
}
