namespace Trackwright.Engine;

/// <summary>The operating system the game runs on.</summary>
public enum PlatformKind
{
    Linux,
    Windows,
    MacOS,
    Other,
}
