using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The privacy-consent page: shown until the player accepts once, then passed straight on at every start.
/// The privacy page lives on the maker's support host, which is a setting: the stored "SupportHost" when it
/// holds a plain host name, otherwise the host the scene gives.
/// </summary>
public sealed class PrivacyPolicyController : Component
{
    public const string SupportHostKey = "SupportHost";
    public const string PrivacyPolicyPath = "/Privacy.html";

    /// <summary>The support host set in the scene; the stored setting wins when it is a valid host name.</summary>
    public string supportHost = "";

    /// <summary>The privacy page's address, always https on a bare host name; empty when no valid host is known.</summary>
    public string PrivacyPolicyLink
    {
        get
        {
            string stored = World.Store.GetString(SupportHostKey, "");
            string host = IsHostName(stored) ? stored : IsHostName(supportHost) ? supportHost : "";
            return host.Length == 0 ? "" : "https://" + host + PrivacyPolicyPath;
        }
    }

    protected override void OnFirstEnabled()
    {
        if (World.Store.GetInt("PolicyAgreed", 0) != 1) return;
        int next = SceneObject.Scene.BuildIndex + 1;
        SceneObject.SetActive(false);
        World.LoadScene(next);
    }

    public void OnClickContinueButton()
    {
        World.LoadScene(SceneObject.Scene.BuildIndex + 1);
        World.Store.SetInt("PolicyAgreed", 1);
        SceneObject.SetActive(false);
    }

    public void OnClickQuitButton()
    {
        if (World.GetSystem<AppServices>() is { } services) services.Quit();
        else World.Log.Write("Trackwright : quit asked for, but this host cannot quit");
    }

    public void OnClickPrivayButton()
    {
        string link = PrivacyPolicyLink;
        if (link.Length == 0)
        {
            World.Log.Write("Trackwright : no valid support host is set, so the privacy page cannot be opened");
            return;
        }
        if (World.GetSystem<AppServices>() is { } services) services.OpenUrl(link);
        else World.Log.Write("Trackwright : this host opens no addresses: " + link);
    }

    // A host name only: no scheme, port, path, credentials or spaces can ride in on the setting.
    static bool IsHostName(string? host) =>
        !string.IsNullOrEmpty(host) && host.Length <= 253 && Uri.CheckHostName(host) == UriHostNameType.Dns;
}
