namespace Trackwright.Engine;

/// <summary>
/// Where a camera draws, in normalised screen coordinates: x and width across, y and height up from the
/// bottom edge. (0, 0, 0.5, 1) is the left half of the screen.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
    public static readonly ViewportRect LeftHalf = new(0, 0, 0.5f, 1);
    public static readonly ViewportRect RightHalf = new(0.5f, 0, 0.5f, 1);

    /// <summary>
    /// The window pixels this rectangle covers, clipped to the window, with Y counted from the top like
    /// mouse and scissor coordinates. Edges round to whole pixels so two halves meet without a gap.
    /// </summary>
    public PixelRect ToPixels(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return default;
        float x0 = Math.Clamp(X, 0f, 1f), x1 = Math.Clamp(X + Width, 0f, 1f);
        float y0 = Math.Clamp(Y, 0f, 1f), y1 = Math.Clamp(Y + Height, 0f, 1f);
        if (x1 <= x0 || y1 <= y0 || float.IsNaN(x0 + x1 + y0 + y1)) return default;
        int left = (int)MathF.Round(x0 * screenWidth);
        int right = (int)MathF.Round(x1 * screenWidth);
        int bottomUp = (int)MathF.Round(y0 * screenHeight);
        int topUp = (int)MathF.Round(y1 * screenHeight);
        return new PixelRect(left, screenHeight - topUp, right - left, topUp - bottomUp);
    }
}
