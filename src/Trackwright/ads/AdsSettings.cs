using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The monetisation settings in the settings store: where the remote documents live, which addresses the
/// links open, whether this is a development build, and how much each house-ad provider has to show.
/// An address setting may be a bare host ("ads.example.com", served over https) or a whole base address
/// with its scheme ("http://127.0.0.1:8080"); left empty, the component that needs it stays offline.
/// </summary>
public static class AdsSettings
{
    public const string DevelopmentBuildKey = "Ads_DevelopmentBuild";
    public const string FeedHostKey = "Ads_FeedHost";
    public const string SwitchHostKey = "Ads_SwitchHost";
    public const string StorePagePrefixKey = "Ads_StorePagePrefix";
    public const string MoreFunUrlKey = "Ads_MoreFunURL";
    public const string FillKeyPrefix = "Ads_Fill_";

    public const string FeedPathGoogle = "/Int_Feat_Google.xml";
    public const string FeedPathApple = "/Int_Feat_Apple.xml";
    public const string SwitchPath = "/Ads_iOS.xml";
    public const string StorePagePath = "/store/apps/details?id=";

    /// <summary>Development builds ask AdMob for its test ad units.</summary>
    public static bool IsDevelopmentBuild(SettingsStore store) => store.GetInt(DevelopmentBuildKey) == 1;

    public static string FeedAddress(SettingsStore store, string path) => Address(store.GetString(FeedHostKey), path);

    public static string SwitchAddress(SettingsStore store) => Address(store.GetString(SwitchHostKey), SwitchPath);

    /// <summary>The store page address up to the bundle identifier, ending in <see cref="StorePagePath"/>; empty when unset.</summary>
    public static string StorePagePrefix(SettingsStore store)
    {
        string value = store.GetString(StorePagePrefixKey).Trim();
        if (value.Length == 0) return "";
        if (value.EndsWith(StorePagePath, StringComparison.Ordinal)) return WithScheme(value);
        return Address(value, StorePagePath);
    }

    public static string MoreFunUrl(SettingsStore store)
    {
        string value = store.GetString(MoreFunUrlKey).Trim();
        return value.Length == 0 ? "" : WithScheme(value);
    }

    /// <summary>A host or base address followed by a path; empty when no host is set.</summary>
    public static string Address(string? host, string path)
    {
        string value = (host ?? "").Trim();
        if (value.Length == 0) return "";
        return WithScheme(value).TrimEnd('/') + path;
    }

    static string WithScheme(string value) => value.Contains("://", StringComparison.Ordinal) ? value : "https://" + value;

    /// <summary>How much a house-ad provider has to show, from its fill setting.</summary>
    public static HouseAdFill Fill(SettingsStore store, string provider) => HouseAdFill.Parse(store.GetString(FillKeyPrefix + provider));

    public static void SetFill(SettingsStore store, string provider, string value) => store.SetString(FillKeyPrefix + provider, value);
}
