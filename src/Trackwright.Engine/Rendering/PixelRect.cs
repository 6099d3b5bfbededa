namespace Trackwright.Engine;

/// <summary>A rectangle of window pixels; <see cref="Y"/> is the top edge counted down from the top of the window.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Width over height; 1 for an empty rectangle so a projection never divides by zero.</summary>
    public float Aspect => IsEmpty ? 1f : (float)Width / Height;

    /// <summary>The bottom edge counted up from the bottom of the window, as OpenGL viewports want it.</summary>
    public int BottomUp(int screenHeight) => screenHeight - (Y + Height);

    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
