using System.Numerics;

namespace Trackwright.Engine;

/// <summary>A renderer found in this frame's walk of the scene, at its drawn (interpolated) pose.</summary>
internal struct DrawItem
{
    public MeshRenderer Renderer;
    public MeshData Mesh;
    public Material Material;
    public Matrix4x4 World;
    public Vector3 Center;
    public float Radius;
}

/// <summary>A camera found in this frame's walk, at its drawn pose.</summary>
internal struct CameraItem
{
    public Camera Camera;
    public Vector3 Position;
    public Quaternion Rotation;
}

/// <summary>A blob shadow found in this frame's walk, with its owner's drawn pose.</summary>
internal struct ShadowItem
{
    public BlobShadow Shadow;
    public Vector3 Position;
    public Quaternion Rotation;
}
