/*
 * Compiles the scene's shader programs and keeps GPU copies of meshes and textures in step with
 * their CPU data. Meshes and TextureId upload on demand: each data object carries its own GPU
 * handle and the version it was made from, and a mismatch with the current version replaces the
 * copy. The two lists record what has been uploaded, so that Sweep can free entries left unmarked
 * since the last sweep and Dispose can free the rest. SetVertexLighting swaps the current programs
 * and the shaders inside the shared materials together.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Trackwright.Engine;

/// <summary>
/// Everything the renderer holds on the GPU: its shaders, a material to draw through, and the uploaded
/// copies of meshes and textures. Only used on the thread that owns the window's graphics context.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    readonly List<MeshData> _meshes = new();
    readonly List<TextureData> _textures = new();
    readonly Log _log;

    public GpuResources(Log log)
    {
        _log = log;
        Shader lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        Shader instanced = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.LitFragment);
        Sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        // raylib hands back its default shader when a compile fails, so comparing ids is how
        // failure is detected. A failed instanced shader is not logged here; it shows as a null
        // Instanced.
        uint fallback = Rlgl.GetShaderIdDefault();
        if (lit.Id == fallback || Sky.Id == fallback)
            _log.Write("Trackwright : the scene shaders did not compile; drawing with raylib's plain shader");
        _pixelLit = new LitProgram(lit);
        _pixelInstanced = InstancedProgram(instanced);
        // Per-pixel lighting has no separate program for plain meshes, so both names share one
        // object.
        Lit = LitPlain = _pixelLit;
        Instanced = InstancedPlain = _pixelInstanced;
        LitMaterial = Raylib.LoadMaterialDefault();
        LitMaterial.Shader = lit;
        InstancedMaterial = Raylib.LoadMaterialDefault();
        InstancedMaterial.Shader = instanced;
        SkyMaterial = Raylib.LoadMaterialDefault();
        SkyMaterial.Shader = Sky;
        SkyTop = Raylib.GetShaderLocation(Sky, "skyTop");
        SkyHorizon = Raylib.GetShaderLocation(Sky, "skyHorizon");
        SkyBottom = Raylib.GetShaderLocation(Sky, "skyBottom");
    }

    readonly LitProgram _pixelLit;
    readonly LitProgram? _pixelInstanced;
    /// <summary>
    /// Null until per-vertex lighting is first switched on, then filled together. Once _vertexLit
    /// is set, _vertexLitPlain is set too, which the null-forgiving uses in SetVertexLighting rely
    /// on.
    /// </summary>
    LitProgram? _vertexLit;
    LitProgram? _vertexInstanced;
    LitProgram? _vertexLitPlain;
    LitProgram? _vertexInstancedPlain;

    public LitProgram Lit { get; private set; }

    /// <summary>The instanced program of the current lighting path; null where it did not compile.</summary>
    public LitProgram? Instanced { get; private set; }

    /// <summary>Programs for untextured meshes of short triangles, where the lighting path has them; else the two above.</summary>
    public LitProgram LitPlain { get; private set; }
    /// <summary>
    /// Null exactly when Instanced is null, because a plain variant that fails to compile falls
    /// back to the full instanced one. CanInstance therefore answers for both.
    /// </summary>
    public LitProgram? InstancedPlain { get; private set; }
    public bool CanInstance => Instanced is not null;
    public bool VertexLighting { get; private set; }
    public Shader Sky { get; }
    public int SkyTop { get; }
    public int SkyHorizon { get; }
    public int SkyBottom { get; }
    /// <summary>
    /// The materials are fields, not properties, because RlMaterial is a struct: its Shader is
    /// assigned in place and ReleaseMaterial takes it by reference, neither of which works on a
    /// property's copy.
    /// </summary>
    public RlMaterial LitMaterial;
    public RlMaterial InstancedMaterial;
    public RlMaterial SkyMaterial;

    /// <summary>Switches between per-pixel and per-vertex lighting; the cheaper programs compile on first use.</summary>
    public void SetVertexLighting(bool on)
    {
        if (on == VertexLighting) return;
        if (on && _vertexLit is null)
        {
            Shader lit = Raylib.LoadShaderFromMemory(Shaders.VertexLitVertex, Shaders.VertexLitFragment);
            // Leaving before any field changes keeps VertexLighting false and the per-pixel
            // programs current. _vertexLit stays null, so a later request compiles again.
            if (lit.Id == Rlgl.GetShaderIdDefault())
            {
                _log.Write("Trackwright : the per-vertex lighting shader did not compile; keeping per-pixel lighting");
                return;
            }
            _vertexLit = new LitProgram(lit);
            _vertexInstanced = InstancedProgram(Raylib.LoadShaderFromMemory(Shaders.VertexLitInstancedVertex, Shaders.VertexLitFragment));
            Shader plain = Raylib.LoadShaderFromMemory(Shaders.VertexLitPlainVertex, Shaders.VertexLitPlainFragment);
            // The plain programs are only a cheaper choice, so a failed compile reuses the full
            // program. Two fields may then hold the same object, which Dispose allows for.
            _vertexLitPlain = plain.Id == Rlgl.GetShaderIdDefault() ? _vertexLit : new LitProgram(plain);
            _vertexInstancedPlain = _vertexInstanced is null ? null
                : InstancedProgram(Raylib.LoadShaderFromMemory(Shaders.VertexLitPlainInstancedVertex, Shaders.VertexLitPlainFragment)) ?? _vertexInstanced;
        }
        VertexLighting = on;
        Lit = on ? _vertexLit! : _pixelLit;
        Instanced = on ? _vertexInstanced : _pixelInstanced;
        LitPlain = on ? _vertexLitPlain! : _pixelLit;
        InstancedPlain = on ? _vertexInstancedPlain : _pixelInstanced;
        LitMaterial.Shader = Lit.Shader;
        // Without an instanced program the material keeps its earlier shader; CanInstance is false
        // in that state.
        if (Instanced is not null) InstancedMaterial.Shader = Instanced.Shader;
    }

    // raylib sends the per-copy matrices to the attribute its model-matrix slot names.
    static LitProgram? InstancedProgram(Shader shader)
    {
        // Returning first keeps the write below off raylib's default shader. Locs is a pointer, so
        // the slot set here is also seen through other copies of the Shader struct, such as the
        // one in InstancedMaterial.
        if (shader.Id == Rlgl.GetShaderIdDefault()) return null;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return new LitProgram(shader);
    }

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>The GPU pieces of a mesh, uploading or refreshing them first if needed.</summary>
    public Mesh[] Meshes(MeshData data)
    {
        if (data.Gpu is not null && data.GpuVersion == data.Version) return data.Gpu;
        // The old copy must go before data.Gpu is overwritten, or its buffers could no longer be
        // freed and the mesh would be listed twice. For example, Version 3 against GpuVersion 2
        // unloads, uploads every chunk and records 3.
        if (data.Gpu is not null) Unload(data);
        var chunks = data.GetChunks();
        var gpu = new Mesh[chunks.Length];
        for (int i = 0; i < chunks.Length; i++) gpu[i] = Upload(chunks[i]);
        data.Gpu = gpu;
        data.GpuVersion = data.Version;
        _meshes.Add(data);
        return gpu;
    }

    public uint TextureId(TextureData? data)
    {
        // No texture means raylib's built-in white one, so callers always have something to bind.
        // An id of 0 on the data means it has no GPU copy.
        if (data is null) return Rlgl.GetTextureIdDefault();
        if (data.GpuVersion == data.Version && data.Gpu.Id != 0) return data.Gpu.Id;
        if (data.Gpu.Id != 0) Unload(data);
        data.Gpu = Upload(data);
        data.GpuVersion = data.Version;
        _textures.Add(data);
        return data.Gpu.Id;
    }

    public Texture2D Texture(TextureData data)
    {
        // Called for its effect: it uploads or refreshes data.Gpu, which is then returned whole.
        TextureId(data);
        return data.Gpu;
    }

    /// <summary>Frees whatever the mark pass did not reach; the CPU copies stay, so a later use uploads again.</summary>
    public int Sweep()
    {
        int freed = 0;
        // Walks backwards so that RemoveAt shifts only entries already visited. Surviving entries
        // lose their mark, so they must be marked again before the next sweep or they are freed
        // then. A mesh counts once in the result, however many pieces it has.
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var m = _meshes[i];
            if (m.GpuMarked) { m.GpuMarked = false; continue; }
            ReleaseMesh(m);
            _meshes.RemoveAt(i);
            freed++;
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var t = _textures[i];
            if (t.GpuMarked) { t.GpuMarked = false; continue; }
            ReleaseTexture(t);
            _textures.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) ReleaseMesh(m);
        _meshes.Clear();
        foreach (var t in _textures) ReleaseTexture(t);
        _textures.Clear();
        ReleaseMaterial(ref LitMaterial);
        ReleaseMaterial(ref InstancedMaterial);
        ReleaseMaterial(ref SkyMaterial);
        // A set, because fallbacks can put one program in several fields and unloading it twice
        // would free its locations twice.
        var programs = new HashSet<LitProgram?> { _pixelLit, _pixelInstanced, _vertexLit, _vertexInstanced, _vertexLitPlain, _vertexInstancedPlain };
        foreach (LitProgram? p in programs)
            if (p is not null) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(Sky);
    }

    // Unloading a material also unloads its shader and textures unless they are raylib's defaults; ours
    // are freed on their own, so point the material back at the defaults first.
    static void ReleaseMaterial(ref RlMaterial material)
    {
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.UnloadMaterial(material);
        // UnloadMaterial has freed the Maps array this struct pointed to, so the stale pointer is
        // dropped.
        material = default;
    }

    /// <summary>
    /// For replacing a single copy. Sweep and Dispose call ReleaseMesh directly because they manage
    /// the list themselves, and removing inside Dispose's foreach would throw.
    /// </summary>
    void Unload(MeshData data)
    {
        ReleaseMesh(data);
        _meshes.Remove(data);
    }

    void Unload(TextureData data)
    {
        ReleaseTexture(data);
        _textures.Remove(data);
    }

    static void ReleaseMesh(MeshData data)
    {
        // Makes a repeated release harmless; clearing Gpu below is what makes the next Meshes call
        // upload again.
        if (data.Gpu is null) return;
        foreach (var mesh in data.Gpu) Raylib.UnloadMesh(mesh);
        data.Gpu = null;
        data.GpuVersion = -1;
    }

    static void ReleaseTexture(TextureData data)
    {
        if (data.Gpu.Id == 0) return;
        Raylib.UnloadTexture(data.Gpu);
        data.Gpu = default;
        data.GpuVersion = -1;
    }

    static Mesh Upload(MeshChunk c)
    {
        // The arrays come from raylib's allocator because raylib's own calls free them later.
        // Indices are 16-bit, so one chunk can address at most 65,536 vertices. A quad with 4
        // vertices and 6 indices gives 2 triangles, 48 bytes of positions, 32 of texture
        // coordinates, 16 of colours and 12 of indices.
        int n = c.VertexCount;
        var mesh = new Mesh(n, c.Indices.Length / 3)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(c.Indices.Length * sizeof(ushort))),
        };
        MemoryMarshal.AsBytes(c.Positions.AsSpan()).CopyTo(new Span<byte>(mesh.Vertices, n * 12));
        MemoryMarshal.AsBytes(c.Normals.AsSpan()).CopyTo(new Span<byte>(mesh.Normals, n * 12));
        MemoryMarshal.AsBytes(c.Uvs.AsSpan()).CopyTo(new Span<byte>(mesh.TexCoords, n * 8));
        MemoryMarshal.AsBytes(c.Indices.AsSpan()).CopyTo(new Span<byte>(mesh.Indices, c.Indices.Length * 2));
        for (int i = 0; i < n; i++)
        {
            Vector4 col = c.Colors[i];
            mesh.Colors[i * 4] = ToByte(col.X);
            mesh.Colors[i * 4 + 1] = ToByte(col.Y);
            mesh.Colors[i * 4 + 2] = ToByte(col.Z);
            mesh.Colors[i * 4 + 3] = ToByte(col.W);
        }
        // False asks for static buffers: a changed mesh is uploaded afresh, not edited in place.
        Raylib.UploadMesh(ref mesh, false);
        // The GPU holds the vertices now. raylib decides between indexed and plain drawing by whether the
        // CPU index array exists, so that one stays; the rest is freed.
        FreeCpu(ref mesh);
        return mesh;
    }

    /// <summary>
    /// Nulling each pointer matters because UnloadMesh later frees whatever the struct still holds;
    /// a pointer left behind would be freed twice.
    /// </summary>
    static void FreeCpu(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
    }

    static Texture2D Upload(TextureData data)
    {
        var pic = data.Picture;
        int bytes = pic.Width * pic.Height * 4;
        var image = new Raylib_cs.Image
        {
            Width = pic.Width,
            Height = pic.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = Raylib.MemAlloc((uint)bytes),
        };
        pic.Rgba.AsSpan().CopyTo(new Span<byte>(image.Data, bytes));
        Texture2D tex = Raylib.LoadTextureFromImage(image);
        // Frees the pixel buffer allocated above, so it must follow the upload.
        Raylib.UnloadImage(image);
        // Mipmaps are made only for smooth, repeating, power-of-two pictures: 256 by 256 gets
        // trilinear filtering, while 300 by 200 stays bilinear. They are generated first because
        // the call updates tex.Mipmaps, which raylib checks before it applies trilinear.
        if (data.Smooth && data.Repeat && IsPowerOfTwo(pic.Width) && IsPowerOfTwo(pic.Height))
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, data.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, data.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// A power of two has a single bit set, so 64 &amp; 63 is 0 while 48 &amp; 47 is 32. The v &gt;
    /// 0 test rules out zero, which would otherwise pass.
    /// </summary>
    static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    /// <summary>
    /// Clamping first stops bright values wrapping round in the cast: 1.7 gives 255, and 0.5 gives
    /// 127.5, which rounds to 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
