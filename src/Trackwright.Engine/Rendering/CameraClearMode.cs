namespace Trackwright.Engine;

/// <summary>What a camera paints its viewport with before drawing the scene.</summary>
public enum CameraClearMode
{
    /// <summary>The scene's sky gradient.</summary>
    Sky,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>Keeps what earlier cameras drew and clears only depth (overlays such as a car preview).</summary>
    DepthOnly,
}
