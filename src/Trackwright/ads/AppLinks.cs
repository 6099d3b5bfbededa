using Trackwright.Engine;

namespace Trackwright;

/// <summary>What the monetisation code needs of the machine: this app's bundle identifier and opening an address.</summary>
public static class AppLinks
{
    public static string BundleIdentifier(World world) =>
        world.GetSystem<AppServices>()?.BundleIdentifier ?? AppServices.DefaultBundleIdentifier;

    /// <summary>Opens an address in the player's browser; a host without services opens nothing and says so.</summary>
    public static void Open(World world, string address)
    {
        if (world.GetSystem<AppServices>() is { } services) services.OpenUrl(address);
        else world.Log.Write("Trackwright : this host opens no addresses: " + address);
    }
}
