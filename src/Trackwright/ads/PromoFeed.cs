using System.Globalization;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The parts of the cross-promotion feed and the ad-switch document that every reader shares: the address
/// chosen by platform, the count rule and reading an entry number.
/// </summary>
public static class PromoFeed
{
    /// <summary>How many times in a row a reader fetches again because its entry promotes this game before it gives up.</summary>
    public const int MaxSelfMatchesInARow = 16;

    /// <summary>The address for this platform: the desktop game is neither an Android device nor an iPhone.</summary>
    public static string ChooseAddress(string android, string iOS, string web) => web;

    /// <summary>The id of the last <c>games/count</c> element, or <paramref name="countAds"/> unchanged; false when an id is not a number.</summary>
    public static bool ApplyCount(XmlReadResult document, ref int countAds)
    {
        foreach (var count in document.Select("games/count"))
        {
            if (!TryId(count, out short id)) return false;
            countAds = id;
        }
        return true;
    }

    /// <summary>An element's <c>id</c> attribute as a 16-bit signed integer.</summary>
    public static bool TryId(XmlElementNode element, out short id) =>
        short.TryParse(element.Attribute("id"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);

    public static string ChildText(XmlElementNode element, string name) => element.Child(name)?.Text ?? "";
}
