namespace Trackwright;

/// <summary>How a Vexa Ads placement ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
