namespace Trackwright.Engine;

/// <summary>A screen size the game asked for; the desktop host applies it at the end of a frame.</summary>
public readonly record struct ScreenModeRequest(int Width, int Height, bool FullScreen);
