/*
 * Checks how the ad switch reads a served XML document and decides whether ads stay on. Each test
 * creates a FeedRig, adds TesselServerAds to a scene object and pumps the world until the download
 * has ended or enough time has passed, then reads the component's fields and the log. Doc writes
 * the documents, and Run serves one and waits for the answer. Instance and pickGame are reached
 * through the type, so they are shared state and do not belong to a single component.
 */
using System.Text;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

public class AdSwitchTests
{
    const string Self = FeedRig.Self;

    /// <summary>
    /// A null count, bundle or enabled leaves its element out, while an empty string writes an
    /// empty element, so missing and empty can be tested apart. Values are inserted without XML
    /// escaping and must be plain text.
    /// </summary>
    static string Doc(int? count, params (string id, string? bundle, string? enabled)[] games)
    {
        var sb = new StringBuilder("<games>");
        if (count is { } c) sb.Append($"<count id=\"{c}\"/>");
        foreach (var (id, bundle, enabled) in games)
        {
            sb.Append($"<game id=\"{id}\">");
            if (bundle is not null) sb.Append($"<bundleId>{bundle}</bundleId>");
            if (enabled is not null) sb.Append($"<adsEnabled>{enabled}</adsEnabled>");
            sb.Append("</game>");
        }
        return sb.Append("</games>").ToString();
    }

    static TesselServerAds Run(FeedRig rig, string document)
    {
        // Nothing below starts the download by hand, so the document has to be in place before the
        // component is added.
        rig.Switch(document);
        var ads = new SceneObject(rig.Host.World, "TesselServerAds").AddComponent<TesselServerAds>();
        // IsSequenceRunning is also false before the sequence has begun, so the wait for the hit
        // comes first. Without it the next wait could pass before anything was downloaded.
        Assert.True(rig.Until(() => rig.SwitchHits == 1));
        Assert.True(rig.Until(() => !ads.IsSequenceRunning("E_Download")));
        return ads;
    }

    /// <summary>
    /// Each row holds a document, the expected adsEnabling and the reason, shown when the row
    /// fails. With count 2, our entry under a third id of 3 is missed, but under a repeated id of 2
    /// it is found.
    /// </summary>
    public static TheoryData<string, bool, string> Documents => new()
    {
        { Doc(2, ("1", "com.other.game", "false"), ("2", Self, "false")), false, "exact false turns ads off" },
        { Doc(1, ("1", Self, "False")), true, "False is not false" },
        { Doc(1, ("1", Self, "0")), true, "0 is not false" },
        { Doc(1, ("1", Self, "")), true, "empty leaves ads on" },
        { Doc(1, ("1", Self, null)), true, "no adsEnabled leaves ads on" },
        { Doc(1, ("1", "prefix." + Self + ".paid", "false")), false, "a longer identifier containing ours matches" },
        { Doc(2, ("2", Self, "false"), ("1", "com.other.game", "true")), true, "ids out of order skip our entry" },
        { Doc(2, ("1", "a", "true"), ("2", "b", "true"), ("3", Self, "false")), true, "past the count only the count's id can match" },
        { Doc(2, ("1", "a", "true"), ("2", "b", "true"), ("2", Self, "false")), false, "past the count an entry with the count's id matches" },
        { Doc(0, ("1", Self, "false")), true, "count 0 examines nothing" },
        { Doc(3, ("1", Self.ToUpperInvariant(), "false")), true, "the match is case-sensitive" },
        { Doc(1, ("x", Self, "false")), true, "a bad id stops the scan" },
        { "<games><count id=\"1\"/><game id=\"1\"><bundleId>" + Self, true, "malformed XML" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_switch_matches_this_app_s_entry(string document, bool enabled, string why)
    {
        using var rig = new FeedRig();
        var ads = Run(rig, document);
        Assert.True(enabled == ads.adsEnabling, why);
        Assert.Same(ads, TesselServerAds.Instance);
    }

    [Fact]
    public void The_scan_logs_each_id_and_the_match()
    {
        using var rig = new FeedRig();
        var ads = Run(rig, Doc(3, ("1", "com.other.game", "true"), ("2", Self, "false"), ("3", "c", "true")));
        // The filter drops unrelated log lines. No "id : 3" is expected although the document has
        // a third entry, so the scan must stop at the match on the second.
        var lines = rig.Host.LogLines.Lines.Where(l => l.StartsWith("id : ") || l.Contains("game") || l.Contains("matched")).ToList();
        Assert.Equal(new[] { "id : 1", "finding next game id", "game not found so enablind default ads true", "id : 2", "Bundle Identifier matched" }, lines);
        Assert.Equal((3, Self, "false"), (ads.countAds, ads.promoText, ads.adsValue));
        Assert.Equal(2, TesselServerAds.pickGame);
    }

    [Fact]
    public void A_failed_download_logs_once_and_leaves_ads_on()
    {
        using var rig = new FeedRig();
        rig.Server.Map(AdsSettings.SwitchPath, async (ctx, _) => { ctx.Response.StatusCode = 503; await Task.CompletedTask; });
        var ads = new SceneObject(rig.Host.World, "TesselServerAds").AddComponent<TesselServerAds>();
        Assert.True(rig.Until(() => rig.Host.LogLines.Contains("Orvel icon ERROR: ")));
        Assert.True(rig.Host.LogLines.Contains("Orvel icon ERROR: HTTP 503"));
        Assert.True(ads.adsEnabling);
    }

    [Fact]
    public void Without_a_host_the_switch_stays_offline_and_a_later_copy_removes_itself()
    {
        using var rig = new FeedRig(withHost: false);
        var first = new SceneObject(rig.Host.World, "TesselServerAds").AddComponent<TesselServerAds>();
        var second = new SceneObject(rig.Host.World, "Copy").AddComponent<TesselServerAds>();
        // A fixed idle time is used because the test also checks for an absence: the second copy
        // must not add another error line, so the count stays at 1.
        rig.Idle(0.2);
        Assert.Equal(1, rig.Count("Orvel icon ERROR: Refused address: empty"));
        Assert.True(first.adsEnabling);
        Assert.True(first.SceneObject.Persistent);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, TesselServerAds.Instance);
    }
}
