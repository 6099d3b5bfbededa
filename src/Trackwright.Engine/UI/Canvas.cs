using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// The root of a screen-space user interface. Its contents are laid out in a space of about
/// <see cref="referenceResolution"/> units that is scaled to the window: the scale follows the ratio of the
/// window's width to the reference width, its height to the reference height, or a blend of both
/// (<see cref="matchWidthOrHeight"/>, 0 width, 1 height, blended in log space so the result sits between
/// the two ratios). Only root canvases draw, lowest <see cref="sortingOrder"/> first; a canvas under another
/// canvas is part of its parent's drawing.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    internal long Sequence = -1;

    /// <summary>Window pixels per canvas unit at this window size.</summary>
    public static float ScaleFactorFor(Vector2 referenceResolution, float matchWidthOrHeight, Vector2 screenSize)
    {
        if (!(referenceResolution.X > 0) || !(referenceResolution.Y > 0) || !(screenSize.X > 0) || !(screenSize.Y > 0)) return 1f;
        float logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Window pixels per canvas unit for the current window.</summary>
    public float ScaleFactor => ScaleFactorFor(referenceResolution, matchWidthOrHeight, UISystem.Of(World).ScreenSize);

    /// <summary>The canvas's own rectangle in canvas units: the whole window.</summary>
    public Vector2 Size => UISystem.Of(World).ScreenSize / ScaleFactor;

    /// <summary>Whether this canvas draws by itself (no enabled canvas above it).</summary>
    public bool IsRootCanvas => UISystem.RootCanvasOf(SceneObject) == this;

    protected internal override void OnEnable() => UISystem.Of(World).Register(this);

    protected internal override void OnDisable() => UISystem.Of(World).Unregister(this);
}
