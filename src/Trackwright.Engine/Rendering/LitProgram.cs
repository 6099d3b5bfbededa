/*
 * Wraps one shader and remembers the last material values sent, so that draws sharing them skip
 * the uniform calls. SendCamera comes first for each camera and resets that memory; SendMaterial
 * then runs per material and sends only what differs. The memory is right only while nothing else
 * sets these uniforms on the shader.
 */
using System.Numerics;
using Raylib_cs;

namespace Trackwright.Engine;

/// <summary>One compiled lit shader (plain or instanced), its uniform locations and the values last sent to it.</summary>
internal sealed class LitProgram
{
    public LitProgram(Shader shader)
    {
        Shader = shader;
        SunDir = Raylib.GetShaderLocation(shader, "sunDir");
        SunColor = Raylib.GetShaderLocation(shader, "sunColor");
        AmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        AmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        FogParams = Raylib.GetShaderLocation(shader, "fogParams");
        Shading = Raylib.GetShaderLocation(shader, "shading");
        UvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
    }

    public Shader Shader { get; }
    public int SunDir { get; }
    public int SunColor { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int ViewPos { get; }
    public int FogColor { get; }
    public int FogParams { get; }
    public int Shading { get; }
    public int UvTransform { get; }

    Vector4 _uv;
    Vector2 _shading;
    Vector3 _fog;

    /// <summary>Sends the per-camera values and forgets what was sent per material.</summary>
    public void SendCamera(Vector3 sunDir, SceneLighting light, Vector3 eye, Vector3 fog)
    {
        Set(SunDir, sunDir);
        Set(SunColor, light.SunColor);
        Set(AmbientSky, light.AmbientSky);
        Set(AmbientGround, light.AmbientGround);
        Set(ViewPos, eye);
        Set(FogColor, light.FogColor);
        Set(FogParams, fog);
        // Fog was just sent, so it is remembered as the current value; a material with the same
        // fog sends nothing.
        _fog = fog;
        // NaN compares unequal to everything, itself included, so the next SendMaterial sends uv
        // and shading whatever they are.
        _uv = new Vector4(float.NaN);
        _shading = new Vector2(float.NaN);
    }

    /// <summary>Sends what a material changes, skipping values the shader already holds.</summary>
    public void SendMaterial(Vector4 uv, Vector2 shading, Vector3 fog)
    {
        if (uv != _uv)
        {
            // The value is remembered even when the location is negative, so a missing uniform is
            // not tried again for the same value.
            if (UvTransform >= 0) Raylib.SetShaderValue(Shader, UvTransform, uv, ShaderUniformDataType.Vec4);
            _uv = uv;
        }
        if (shading != _shading)
        {
            if (Shading >= 0) Raylib.SetShaderValue(Shader, Shading, shading, ShaderUniformDataType.Vec2);
            _shading = shading;
        }
        if (fog != _fog)
        {
            // A material with its own fog leaves it in the shader, so the next one using the
            // camera's fog differs from _fog and sends it back.
            Set(FogParams, fog);
            _fog = fog;
        }
    }

    void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }
}
