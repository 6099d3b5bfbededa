namespace Trackwright;

/// <summary>An AdMob ad request. The game only ever sends the default one, so it carries nothing.</summary>
public sealed class AdRequest
{
    public static readonly AdRequest Default = new();
}
