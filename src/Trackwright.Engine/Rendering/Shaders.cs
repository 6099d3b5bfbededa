namespace Trackwright.Engine;

/// <summary>The renderer's GLSL 330 programs.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh in one draw: raylib feeds each copy's model matrix as a vertex attribute and
    // sets mvp to view times projection. Normals turn with the matrix itself, exact for rotation and uniform
    // scale (scenery); a per-vertex inverse cost more than the instancing saved under software GL.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    // Lambert sun with a little wrap so shaded sides keep their colour, a sky/ground ambient and linear
    // distance fog: the flat, clean look of an arcade racer rather than anything physically based.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec2 shading;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 vc = mix(vec4(1.0), fragColor, shading.y);
            vec4 base = tex * colDiffuse * vc;
            vec3 color = base.rgb;
            if (shading.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float ndl = dot(n, -sunDir);
                float diffuse = clamp(ndl * 0.85 + 0.15, 0.0, 1.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = base.rgb * (ambient + sunColor * diffuse * 0.62);
            }
            if (fogParams.z > 0.5)
            {
                float d = distance(viewPos, fragPosition);
                float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(color, base.a);
        }
        """;

    // The cheap path for renderers that shade on the CPU: the sun and the ambient per vertex, which is exact
    // for our faceted models (one normal per face), and per pixel only the fog's distance, from an eye
    // vector that interpolates linearly, so even the huge backdrop triangles fog correctly.
    const string VertexLightingBody = """
            vec3 n = normalize(normal);
            if (shading.x < 0.5)
            {
                float diffuse = clamp(dot(n, -sunDir) * 0.85 + 0.15, 0.0, 1.0);
                fragLight = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * diffuse * 0.62;
            }
            else fragLight = vec3(1.0);
            fragEye = world.xyz - viewPos;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = mix(vec4(1.0), vertexColor, shading.y);
        }
        """;

    const string VertexLightingInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec2 shading;
        out vec3 fragEye;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        """;

    // The start of a per-vertex-lit vertex shader's main: where the vertex stands and faces, for a mesh drawn on its
    // own and for an instanced one.
    const string ModelTransform = """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        """;

    const string InstancedTransform = """
        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        """;

    public const string VertexLitVertex = VertexLightingInputs + ModelTransform + VertexLightingBody;

    public const string VertexLitInstancedVertex = VertexLightingInputs + InstancedTransform + VertexLightingBody;

    public const string VertexLitFragment = """
        #version 330
        in vec3 fragEye;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb * fragLight;
            if (fogParams.z > 0.5)
            {
                float f = clamp((length(fragEye) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(color, base.a);
        }
        """;

    // The cheapest path, for untextured meshes of short triangles (nearly everything but the backdrop plain):
    // no texture fetch (one of the dearest things a software rasteriser does per pixel), the colour is finished per
    // vertex and only the distance to the eye is carried to the pixel. On a triangle no longer than a few units the interpolated distance is within a fraction of a unit of the
    // true one wherever the fog has begun, and the fog curve itself is still applied per pixel.
    public const string VertexLitPlainVertex = VertexLitPlainInputs + ModelTransform + VertexLitPlainBody;

    public const string VertexLitPlainInstancedVertex = VertexLitPlainInputs + InstancedTransform + VertexLitPlainBody;

    const string VertexLitPlainInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec2 shading;
        out vec4 fragShade;
        out float fragDistance;
        """;

    const string VertexLitPlainBody = """
            vec3 light = vec3(1.0);
            if (shading.x < 0.5)
            {
                vec3 n = normalize(normal);
                float diffuse = clamp(dot(n, -sunDir) * 0.85 + 0.15, 0.0, 1.0);
                light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * diffuse * 0.62;
            }
            vec4 base = colDiffuse * mix(vec4(1.0), vertexColor, shading.y);
            fragShade = vec4(base.rgb * light, base.a);
            fragDistance = length(world.xyz - viewPos);
        }
        """;

    public const string VertexLitPlainFragment = """
        #version 330
        in vec4 fragShade;
        in float fragDistance;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 color = fragShade.rgb;
            if (fogParams.z > 0.5)
            {
                float f = clamp((fragDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(color, fragShade.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            // Pinned to the far plane: drawn after the scene, it fills only what nothing else covered.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(dir).y;
            vec3 c = y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyBottom, clamp(-y * 4.0, 0.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
