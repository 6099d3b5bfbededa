using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Draws the scene from its object's pose into a rectangle of the window. Cameras draw in order of
/// <see cref="Depth"/>, lowest first. The view looks along the object's forward (+z) with its right (+x) on
/// the right of the screen.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The viewport in normalised screen coordinates, y up from the bottom: (0, 0, 0.5, 1) is the left half.</summary>
    public ViewportRect rect = ViewportRect.Full;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 500f;
    public float Depth;
    public CameraClearMode ClearMode = CameraClearMode.Sky;
    public Vector4 BackgroundColor = new(0.2f, 0.22f, 0.25f, 1f);

    public PixelRect PixelRectFor(int screenWidth, int screenHeight) => rect.ToPixels(screenWidth, screenHeight);

    /// <summary>Width over height of this camera's own viewport, not of the window.</summary>
    public float AspectFor(int screenWidth, int screenHeight) => PixelRectFor(screenWidth, screenHeight).Aspect;

    /// <summary>
    /// World to OpenGL eye space for a camera standing at <paramref name="position"/> turned by
    /// <paramref name="rotation"/>, as a System.Numerics (row-vector) matrix. Eye space looks down -z with +x to
    /// the right, so forward flips sign; that flip mirrors the picture relative to raylib's right-handed world,
    /// which is what makes the game's +x appear on the right. Triangles therefore reach the screen with the
    /// opposite winding, and the renderer culls accordingly.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        return inverse * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>An OpenGL perspective projection (depth -1 to 1) as a row-vector matrix.</summary>
    public static Matrix4x4 PerspectiveMatrix(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        if (aspect <= 0 || float.IsNaN(aspect)) aspect = 1;
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near * 2;
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>
    /// Where a world point lands in this camera's viewport: x and y from 0 to 1 measured from the viewport's
    /// bottom-left corner, z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, int screenWidth, int screenHeight) =>
        ProjectToViewport(world, Transform.Position, Transform.Rotation, FieldOfView, AspectFor(screenWidth, screenHeight), NearClip, FarClip);

    public static Vector3 ProjectToViewport(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation, float fieldOfView, float aspect, float near, float far)
    {
        Vector4 eye = Vector4.Transform(new Vector4(world, 1), ViewMatrix(cameraPosition, cameraRotation));
        Vector4 clip = Vector4.Transform(eye, PerspectiveMatrix(fieldOfView, aspect, near, far));
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -eye.Z);
    }
}
