namespace Trackwright.Engine;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer() { }

    public MeshRenderer(MeshData mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public MeshData? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>A lighter mesh of the same surface, drawn instead at quality levels that ask for it (colliders keep their own).</summary>
    public MeshData? CoarseMesh { get; set; }

    /// <summary>Whether this renderer may carry a blob shadow (read by scene builders and tools).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether blob shadows are laid on this surface (ground, road).</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Drawn past the renderer's draw distance (big terrain, the skyline).</summary>
    public bool IgnoreDrawDistance { get; set; }

    /// <summary>The material to change for this renderer only; makes the shared one a private copy first.</summary>
    public Material GetOwnMaterial()
    {
        if (_ownsMaterial && Material is not null) return Material;
        var src = Material;
        Material = src is null
            ? new Material()
            : new Material(src.Color, src.Texture)
            {
                Name = src.Name,
                TextureOffset = src.TextureOffset,
                TextureScale = src.TextureScale,
                Unlit = src.Unlit,
                UseVertexColors = src.UseVertexColors,
                Transparent = src.Transparent,
                DoubleSided = src.DoubleSided,
                IgnoreFog = src.IgnoreFog,
            };
        _ownsMaterial = true;
        return Material;
    }

    bool _ownsMaterial;
}
