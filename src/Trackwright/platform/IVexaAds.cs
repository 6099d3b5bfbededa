namespace Trackwright;

/// <summary>The Vexa Ads provider: placements shown by name.</summary>
public interface IVexaAds
{
    bool isSupported { get; }
    bool isInitialized { get; }
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    void Show(string placementId);
    void Show(string placementId, Action<ShowResult> resultCallback);
}
