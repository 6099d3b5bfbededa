namespace Trackwright.Engine;

/// <summary>
/// Draws screen-space user interface after every camera has drawn its 3D view. Register one with
/// <see cref="RenderSystem.AddCanvasRenderer"/>, or add it to the world as a system under this interface type.
/// </summary>
public interface ICanvasRenderer
{
    /// <summary>Called once a rendered frame with the window size in screen units, 2D drawing set up.</summary>
    void DrawCanvases(int screenWidth, int screenHeight);
}
