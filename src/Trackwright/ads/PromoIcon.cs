using Trackwright.Engine;

namespace Trackwright;

/// <summary>An icon promoting one of the maker's other games; it shows itself once its thumbnail has arrived.</summary>
public sealed class PromoIcon : PromoThumbnail
{
    [ThreadStatic] static double s_pickGame;

    static PromoIcon() => World.RegisterStaticReset(static () => s_pickGame = 0);

    public static double pickGame { get => s_pickGame; set => s_pickGame = value; }

    public Text? gameName;

    protected override double Cursor { get => s_pickGame; set => s_pickGame = value; }
    protected override string FetchErrorLine => "ICON ERROR: ";
    protected override string SelfMatchLine => "ICON name matched";

    protected override Text? Label => gameName;
}
