/*
 * Resolves each uniform name to its integer location once, in the constructor, so later code can
 * set values without a lookup by name. A location holds only for the shader it came from, so a
 * reloaded shader needs a new instance.
 */
using Raylib_cs;

namespace Trackwright.Engine;

/// <summary>Uniform locations of the renderer's shaders, looked up once.</summary>
internal sealed class LitLocations
{
    public LitLocations(Shader lit, Shader sky)
    {
        // raylib returns -1 for a name that is not an active uniform in the shader; it is stored
        // as is.
        SunDir = Raylib.GetShaderLocation(lit, "sunDir");
        SunColor = Raylib.GetShaderLocation(lit, "sunColor");
        AmbientSky = Raylib.GetShaderLocation(lit, "ambientSky");
        AmbientGround = Raylib.GetShaderLocation(lit, "ambientGround");
        ViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        FogColor = Raylib.GetShaderLocation(lit, "fogColor");
        FogParams = Raylib.GetShaderLocation(lit, "fogParams");
        Shading = Raylib.GetShaderLocation(lit, "shading");
        UvTransform = Raylib.GetShaderLocation(lit, "uvTransform");
        SkyTop = Raylib.GetShaderLocation(sky, "skyTop");
        SkyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        SkyBottom = Raylib.GetShaderLocation(sky, "skyBottom");
    }

    public int SunDir { get; }
    public int SunColor { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int ViewPos { get; }
    public int FogColor { get; }
    public int FogParams { get; }
    public int Shading { get; }
    public int UvTransform { get; }
    public int SkyTop { get; }
    public int SkyHorizon { get; }
    public int SkyBottom { get; }
}
