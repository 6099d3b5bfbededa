namespace Trackwright.Engine;

/// <summary>How a plain (untextured) image is drawn.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with rounded corners of the image's corner radius.</summary>
    Rounded,

    /// <summary>Rounded, with an outline: the look of menu panels and buttons.</summary>
    Panel,
}
