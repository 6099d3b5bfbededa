using Trackwright.Engine;

namespace Trackwright;

/// <summary>A banner promoting one of the maker's other games; it shows itself once its thumbnail has arrived.</summary>
public sealed class PromoBanner : PromoThumbnail
{
    [ThreadStatic] static double s_pickGame;

    static PromoBanner() => World.RegisterStaticReset(static () => s_pickGame = 0);

    public static double pickGame { get => s_pickGame; set => s_pickGame = value; }

    public Text? bannerText;

    protected override double Cursor { get => s_pickGame; set => s_pickGame = value; }
    protected override string FetchErrorLine => "Orvel icon ERROR: ";
    protected override string SelfMatchLine => "orvel icon name matched";

    protected override Text? Label => bannerText;
}
