namespace Trackwright;

/// <summary>One rotation of networks that a placement asks for by its number; its state lives only while the game runs.</summary>
[Serializable]
public sealed class AdSequence
{
    public List<AdNetwork> adSequence = new();
    public AdNetwork failOver = AdNetwork.ApplovinInterstitial;
    public bool skipFirst = true;

    int count;
    bool isFirst = true;

    /// <summary>True until the first request reached this sequence; reading it ends that.</summary>
    public bool IsFirst
    {
        get
        {
            bool was = isFirst;
            isFirst = false;
            return was;
        }
    }

    public int Count
    {
        get => count;
        set => count = value;
    }
}
