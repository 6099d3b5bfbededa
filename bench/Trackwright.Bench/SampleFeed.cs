using System.Text;
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// The sample documents the feed server hands out: three made-up games of the maker with a thumbnail each,
/// one entry for this game itself (which the promotions pass over), and an ad switch that keeps ads on.
/// </summary>
static class SampleFeed
{
    public static readonly (string Title, byte R, byte G, byte B)[] Games =
    {
        ("Harbour Drift", 40, 130, 200),
        ("Sky Rally", 230, 120, 40),
        ("Pocket Karts", 90, 180, 70),
    };

    public static string Feed(string baseUrl)
    {
        var sb = new StringBuilder($"<games>\n  <count id=\"{Games.Length + 1}\"/>\n");
        for (int i = 0; i < Games.Length; i++)
            sb.Append($"  <game id=\"{i + 1}\"><promoText>{Games[i].Title}</promoText><thumbURL>{baseUrl}/thumbs/{i + 1}.png</thumbURL>"
                + $"<Link>https://store.example.org/store/apps/details?id=com.example.maker.game{i + 1}</Link></game>\n");
        sb.Append($"  <game id=\"{Games.Length + 1}\"><promoText>Trackwright</promoText><thumbURL>{baseUrl}/thumbs/1.png</thumbURL>"
            + $"<Link>https://store.example.org/store/apps/details?id={AppServices.DefaultBundleIdentifier}</Link></game>\n");
        return sb.Append("</games>\n").ToString();
    }

    public static string Switch() =>
        "<games>\n  <count id=\"2\"/>\n"
        + "  <game id=\"1\"><bundleId>com.example.maker.game1</bundleId><adsEnabled>false</adsEnabled></game>\n"
        + $"  <game id=\"2\"><bundleId>{AppServices.DefaultBundleIdentifier}</bundleId><adsEnabled>true</adsEnabled></game>\n</games>\n";

    /// <summary>A 256-pixel thumbnail: the game's colour fading down, a light disc and a road stripe across it.</summary>
    public static byte[] Thumbnail(int game)
    {
        const int size = 256;
        var (_, r, g, b) = Games[(game - 1) % Games.Length];
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float shade = 1f - 0.5f * y / size;
                float dx = x - 128, dy = y - 110;
                bool disc = dx * dx + dy * dy < 70 * 70;
                bool road = MathF.Abs(y - 190 - (x - 128) * 0.25f) < 14;
                bool dash = road && MathF.Abs(y - 190 - (x - 128) * 0.25f) < 2 && (x / 16) % 2 == 0;
                int i = (y * size + x) * 4;
                (byte cr, byte cg, byte cb) = dash ? ((byte)250, (byte)250, (byte)250)
                    : road ? ((byte)50, (byte)52, (byte)60)
                    : disc ? ((byte)255, (byte)236, (byte)180)
                    : ((byte)(r * shade), (byte)(g * shade), (byte)(b * shade));
                rgba[i] = cr; rgba[i + 1] = cg; rgba[i + 2] = cb; rgba[i + 3] = 255;
            }
        return PngFile.Encode(size, size, rgba);
    }
}
