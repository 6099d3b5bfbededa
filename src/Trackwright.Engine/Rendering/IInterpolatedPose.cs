using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A component whose object moves in physics steps (a rigid body, a chase camera). The renderer asks it for a
/// pose between the last two steps so motion looks smooth at any display rate; game logic keeps seeing the
/// real pose. The pose applies to the object and everything under it.
/// </summary>
public interface IInterpolatedPose
{
    /// <param name="blend">How far past the last step the frame is, 0 to 1, in steps.</param>
    /// <returns>False to draw the object at its transform's pose.</returns>
    bool TryGetRenderPose(float blend, out Vector3 position, out Quaternion rotation);
}
