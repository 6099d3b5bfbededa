using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Trackwright.Engine;

/// <summary>
/// Draws the world through raylib: every camera by depth into its viewport, then the canvases, then the
/// immediate GUI pass. Objects moved in physics steps are drawn at their interpolated pose. It does nothing
/// until a host with a window attaches it, so a world without graphics can carry one harmlessly.
/// </summary>
public sealed unsafe class RenderSystem : IWorldSystem, IDisposable
{
    readonly World _world;
    readonly List<ICanvasRenderer> _canvasRenderers = new();
    // Sized for every moving body of a full grid, so a car first seen (a menu page, a respawn) grows nothing.
    readonly Dictionary<IInterpolatedPose, Matrix4x4> _poseCache = new(64, ReferenceEqualityComparer.Instance);

    DrawItem[] _items = new DrawItem[256];
    int _itemCount;
    CameraItem[] _cameras = new CameraItem[4];
    int _cameraCount;
    ShadowItem[] _shadows = new ShadowItem[16];
    int _shadowCount;
    ParticleSystem[] _particles = new ParticleSystem[16];
    int _particleCount;
    SceneLighting? _lighting;

    int[] _transparent = new int[64];
    float[] _transparentKeys = new float[64];
    float[] _shadowKeys = new float[16];
    int[] _shadowOrder = new int[16];

    GpuResources? _gpu;
    MeshData? _skyMesh;
    MeshData? _skyCap;
    TextureData? _softDot;
    TextureData? _shadowDot;
    Scene? _sweptScene;
    Scene? _uploadedScene;
    bool _attached;

    int[] _opaque = new int[256];
    long[] _opaqueKeys = new long[256];
    Matrix4x4[] _instanceTransforms = new Matrix4x4[64];
    int[] _groupStart = new int[256];
    int[] _groupEnd = new int[256];
    float[] _groupKeys = new float[256];
    int[] _groupOrder = new int[256];
    bool[] _groupInstanced = new bool[256];
    Vector3 _fog;

    public RenderSystem(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
    }

    // ---------------------------------------------------------------- quality knobs

    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Most blob shadows drawn per camera, nearest first.</summary>
    public int MaxShadows { get; set; } = 16;

    /// <summary>Multiplier, 0 to 1, on every particle system's emission.</summary>
    public float ParticleDensity
    {
        get => _particleDensity;
        set => _particleDensity = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }
    float _particleDensity = 1f;

    /// <summary>Renderers farther than this from the camera are not drawn; fog thickens to hide the edge.</summary>
    public float DrawDistance { get; set; } = 250f;

    /// <summary>Sun and ambient light worked out per vertex instead of per pixel: the cheap path for software GL.</summary>
    public bool VertexLighting { get; set; }

    /// <summary>Renderers with a <see cref="MeshRenderer.CoarseMesh"/> draw that one.</summary>
    public bool CoarseMeshes { get; set; }

    /// <summary>At least this many visible copies of one mesh with one material are drawn in a single instanced call; 0 never instances.</summary>
    public int InstancingThreshold { get; set; } = 6;

    /// <summary>What the window shows where no camera draws.</summary>
    public Vector4 WindowColor { get; set; } = new(0, 0, 0, 1);

    // ---------------------------------------------------------------- what the last frame cost

    public int DrawCalls { get; private set; }
    public int InstancedDraws { get; private set; }
    public int VisibleRenderers { get; private set; }
    public int CulledRenderers { get; private set; }
    public int TrianglesDrawn { get; private set; }
    public int CamerasDrawn { get; private set; }
    public int ShadowsDrawn { get; private set; }
    public int ParticlesDrawn { get; private set; }
    /// <summary>CPU time of the last render call, canvases and GUI pass included, in milliseconds.</summary>
    public double LastRenderMilliseconds { get; private set; }
    public int UploadedMeshes => _gpu?.MeshCount ?? 0;
    public int UploadedTextures => _gpu?.TextureCount ?? 0;

    // ---------------------------------------------------------------- canvases

    public void AddCanvasRenderer(ICanvasRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!_canvasRenderers.Contains(renderer)) _canvasRenderers.Add(renderer);
    }

    public bool RemoveCanvasRenderer(ICanvasRenderer renderer) => _canvasRenderers.Remove(renderer);

    // ---------------------------------------------------------------- window

    public bool IsAttached => _attached;

    /// <summary>Called by the host once its window and graphics context exist; drawing starts with the next frame.</summary>
    public void AttachToWindow() => _attached = true;

    /// <summary>Frees every GPU resource; the host calls it before closing the window.</summary>
    public void DetachFromWindow()
    {
        _attached = false;
        _gpu?.Dispose();
        _gpu = null;
    }

    public void Dispose() => DetachFromWindow();

    // ---------------------------------------------------------------- frame

    void IWorldSystem.Render()
    {
        if (!_attached) return;
        long start = Stopwatch.GetTimestamp();
        _gpu ??= new GpuResources(_world.Log);
        _gpu.SetVertexLighting(VertexLighting);
        if (_world.ActiveScene != _uploadedScene) UploadScene();
        ResetStats();

        Gather(_world.Clock.StepBlend);
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        Color window = ToColor(WindowColor);
        Rlgl.ClearColor(window.R, window.G, window.B, window.A);
        ClearBuffers();
        SortCameras();
        _drawnRectCount = 0;
        for (int i = 0; i < _cameraCount; i++) DrawCamera(in _cameras[i], rw, rh);
        Rlgl.Viewport(0, 0, rw, rh);

        DrawCanvases();
        _world.RunGuiPass();
        Rlgl.DrawRenderBatchActive();
        LastRenderMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    void IWorldSystem.EndFrame()
    {
        if (_gpu is null || _world.ActiveScene == _sweptScene) return;
        _sweptScene = _world.ActiveScene;
        SweepUnused();
    }

    // ---------------------------------------------------------------- walking the scene

    /// <summary>Collects this frame's renderers, cameras, shadows, effects and lighting at their drawn poses.</summary>
    internal void Gather(float blend)
    {
        for (int i = 0; i < _itemCount; i++) _items[i] = default;
        _itemCount = 0;
        _cameraCount = 0;
        _shadowCount = 0;
        _particleCount = 0;
        _lighting = null;
        _poseCache.Clear();

        var all = _world.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroyed || o.Transform.Parent is not null || !o.ActiveInHierarchy || !o.Scene.IsLoaded) continue;
            Visit(o.Transform, Matrix4x4.Identity, false, blend);
        }
    }

    internal int GatheredRenderers => _itemCount;
    internal int GatheredCameras => _cameraCount;
    internal ref readonly DrawItem GatheredItem(int i) => ref _items[i];
    internal ref readonly CameraItem GatheredCamera(int i) => ref _cameras[i];

    void Visit(Transform t, in Matrix4x4 parentDrawn, bool parentInterpolated, float blend)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || !MayDraw(o)) return;
        var comps = o.Components;

        Matrix4x4 m;
        bool interpolated = parentInterpolated;
        if (TryInterpolated(comps, t, blend, out m)) interpolated = true;
        else if (parentInterpolated)
            m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                * Matrix4x4.CreateTranslation(t.LocalPosition) * parentDrawn;
        else m = t.LocalToWorld;

        // MayDraw names the same component types: a type gathered here must be added there too.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer r when r.Mesh is { VertexCount: > 0 } && r.Material is not null:
                    AddItem(r, CoarseMeshes && r.CoarseMesh is { VertexCount: > 0 } coarse ? coarse : r.Mesh, in m);
                    break;
                case Camera cam:
                    AddCamera(cam, in m);
                    break;
                case BlobShadow shadow:
                    AddShadow(shadow, in m);
                    break;
                case ParticleSystem ps when ps.particleCount > 0:
                    Grow(ref _particles, _particleCount + 1);
                    _particles[_particleCount++] = ps;
                    break;
                case SceneLighting lighting:
                    _lighting ??= lighting;
                    break;
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], in m, interpolated, blend);
    }

    // Whether the object or anything below it holds a component the walk gathers. A race holds hundreds of
    // wall-box colliders with nothing to draw; the answer is kept until a component is added or an object
    // moves to another parent, and worked out for every object below while at it.
    bool MayDraw(SceneObject o)
    {
        int version = _world.StructureChanges;
        if (o.DrawScanVersion == version) return o.SubtreeDraws;
        bool draws = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count && !draws; i++)
            draws = comps[i] is MeshRenderer or Camera or BlobShadow or ParticleSystem or SceneLighting;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            draws |= MayDraw(children[i].SceneObject);
        o.DrawScanVersion = version;
        o.SubtreeDraws = draws;
        return draws;
    }

    bool TryInterpolated(IReadOnlyList<Component> comps, Transform t, float blend, out Matrix4x4 m)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IInterpolatedPose source || !comps[i].isActiveAndEnabled) continue;
            if (_poseCache.TryGetValue(source, out m)) return true;
            if (!source.TryGetRenderPose(blend, out Vector3 p, out Quaternion q)) continue;
            m = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q)) * Matrix4x4.CreateTranslation(p);
            _poseCache[source] = m;
            return true;
        }
        m = default;
        return false;
    }

    void AddItem(MeshRenderer r, MeshData mesh, in Matrix4x4 m)
    {
        Grow(ref _items, _itemCount + 1);
        ref DrawItem item = ref _items[_itemCount++];
        item.Renderer = r;
        item.Mesh = mesh;
        item.Material = r.Material!;
        item.World = m;
        item.Center = Vector3.Transform(item.Mesh.BoundsCenter, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        item.Radius = item.Mesh.BoundsRadius * MathF.Max(sx, MathF.Max(sy, sz));
    }

    void AddCamera(Camera cam, in Matrix4x4 m)
    {
        Grow(ref _cameras, _cameraCount + 1);
        Matrix4x4.Decompose(m, out _, out Quaternion q, out Vector3 p);
        _cameras[_cameraCount++] = new CameraItem { Camera = cam, Position = p, Rotation = q };
    }

    void AddShadow(BlobShadow shadow, in Matrix4x4 m)
    {
        Grow(ref _shadows, _shadowCount + 1);
        Matrix4x4.Decompose(m, out _, out Quaternion q, out Vector3 p);
        _shadows[_shadowCount++] = new ShadowItem { Shadow = shadow, Position = p, Rotation = q };
    }

    void SortCameras()
    {
        // Insertion sort: a handful of cameras, and equal depths keep their scene order.
        for (int i = 1; i < _cameraCount; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Camera.Depth > c.Camera.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    // ---------------------------------------------------------------- drawing one camera

    void DrawCamera(in CameraItem ci, int rw, int rh)
    {
        var cam = ci.Camera;
        PixelRect pr = cam.rect.ToPixels(rw, rh);
        if (pr.IsEmpty) return;
        CamerasDrawn++;
        var light = _lighting ?? SceneLighting.Defaults;

        Matrix4x4 view = Camera.ViewMatrix(ci.Position, ci.Rotation);
        Matrix4x4 proj = Camera.PerspectiveMatrix(cam.FieldOfView, pr.Aspect, cam.NearClip, cam.FarClip);
        var frustum = Frustum.FromViewProjection(view * proj);

        // One viewport per camera: scissor keeps the clear inside it, and the projection uses its own aspect.
        Rlgl.DrawRenderBatchActive();
        int bottom = pr.BottomUp(rh);
        Rlgl.Viewport(pr.X, bottom, pr.Width, pr.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(pr.X, bottom, pr.Width, pr.Height);
        // The window was cleared as the frame began; a sky camera that is the first to draw on its pixels
        // needs no clear of its own, since the sky fills every pixel its scene leaves. On software GL the
        // second clear was worth 6 to 13 per cent of a split-screen frame.
        if (cam.ClearMode != CameraClearMode.Sky || OverlapsDrawn(pr)) ClearViewport(cam, light);
        Grow(ref _drawnRects, _drawnRectCount + 1);
        _drawnRects[_drawnRectCount++] = pr;

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The mirrored view turns every triangle's screen winding round: cull what raylib calls front faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        SendCameraUniforms(ci.Position, light);

        float drawDistance = DrawDistance;
        int transparent = 0, opaque = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref DrawItem item = ref _items[i];
            if (!IsVisible(in item, ci.Position, drawDistance, in frustum))
            {
                CulledRenderers++;
                continue;
            }
            if (item.Material.IsTransparent)
            {
                Grow(ref _transparent, transparent + 1);
                Grow(ref _transparentKeys, transparent + 1);
                _transparentKeys[transparent] = -Vector3.DistanceSquared(item.Center, ci.Position);
                _transparent[transparent++] = i;
                continue;
            }
            Grow(ref _opaque, opaque + 1);
            Grow(ref _opaqueKeys, opaque + 1);
            _opaqueKeys[opaque] = ((long)item.Mesh.RenderId << 32) | (uint)item.Material.RenderId;
            _opaque[opaque++] = i;
        }
        DrawOpaque(opaque, ci.Position);
        if (cam.ClearMode == CameraClearMode.Sky) DrawSky(ci.Position, cam, light);

        if (ShadowsEnabled && MaxShadows > 0 && _shadowCount > 0) DrawShadows(ci.Position);

        if (transparent > 0)
        {
            Array.Sort(_transparentKeys, _transparent, 0, transparent);
            Rlgl.DisableDepthMask();
            for (int k = 0; k < transparent; k++) DrawMeshItem(in _items[_transparent[k]]);
            Rlgl.EnableDepthMask();
        }

        if (_particleCount > 0) DrawParticles(ci.Rotation);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableScissorTest();
    }

    // Sorted by mesh and material, copies of one mesh sit side by side: long runs go out as one instanced draw.
    // Then near and small goes first, so the depth test spares the shading of the ground and backdrop it hides.
    void DrawOpaque(int count, Vector3 eye)
    {
        if (count == 0) return;
        Array.Sort(_opaqueKeys, _opaque, 0, count);
        int threshold = InstancingThreshold;
        bool instancing = threshold > 0 && _gpu!.CanInstance;
        int groups = 0;
        for (int start = 0; start < count;)
        {
            int end = start + 1;
            while (end < count && _opaqueKeys[end] == _opaqueKeys[start]) end++;
            ref DrawItem first = ref _items[_opaque[start]];
            if (instancing && end - start >= Math.Max(2, threshold) && first.Mesh.ChunkCount == 1)
            {
                float nearest = float.MaxValue;
                for (int k = start; k < end; k++) nearest = MathF.Min(nearest, FarReach(in _items[_opaque[k]], eye));
                AddGroup(ref groups, start, end, nearest, instanced: true);
            }
            else for (int k = start; k < end; k++) AddGroup(ref groups, k, k + 1, FarReach(in _items[_opaque[k]], eye), instanced: false);
            start = end;
        }
        Array.Sort(_groupKeys, _groupOrder, 0, groups);
        // Blending an opaque colour gives the same pixel, but a software rasteriser still pays for reading and
        // mixing the one underneath; only a texture can bring its own see-through texels.
        bool blending = true;
        for (int g = 0; g < groups; g++)
        {
            int i = _groupOrder[g];
            ref DrawItem item = ref _items[_opaque[_groupStart[i]]];
            bool blend = item.Material.Texture is not null;
            if (blend != blending)
            {
                if (blend) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                blending = blend;
            }
            if (_groupInstanced[i]) DrawInstanced(_groupStart[i], _groupEnd[i]);
            else DrawMeshItem(in item);
        }
        if (!blending) Rlgl.EnableColorBlend();
    }

    // How far the item reaches away from the eye: big ground pieces and the backdrop sort behind what stands on them.
    static float FarReach(in DrawItem item, Vector3 eye) => Vector3.Distance(item.Center, eye) + item.Radius;

    void AddGroup(ref int groups, int start, int end, float key, bool instanced)
    {
        Grow(ref _groupStart, groups + 1);
        Grow(ref _groupEnd, groups + 1);
        Grow(ref _groupKeys, groups + 1);
        Grow(ref _groupOrder, groups + 1);
        Grow(ref _groupInstanced, groups + 1);
        _groupStart[groups] = start;
        _groupEnd[groups] = end;
        _groupKeys[groups] = key;
        _groupInstanced[groups] = instanced;
        _groupOrder[groups] = groups;
        groups++;
    }

    void DrawInstanced(int start, int end)
    {
        var gpu = _gpu!;
        ref DrawItem first = ref _items[_opaque[start]];
        int n = end - start;
        Grow(ref _instanceTransforms, n);
        for (int k = 0; k < n; k++) _instanceTransforms[k] = Matrix4x4.Transpose(_items[_opaque[start + k]].World);
        PrepareMaterial(Plain(in first) ? gpu.InstancedPlain! : gpu.Instanced!, ref gpu.InstancedMaterial, first.Material);
        var mesh = gpu.Meshes(first.Mesh)[0];
        if (first.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* transforms = _instanceTransforms)
            Raylib.DrawMeshInstanced(mesh, gpu.InstancedMaterial, transforms, n);
        if (first.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        InstancedDraws++;
        TrianglesDrawn += mesh.TriangleCount * n;
        VisibleRenderers += n;
    }

    static bool IsVisible(in DrawItem item, Vector3 eye, float drawDistance, in Frustum frustum)
    {
        if (!item.Renderer.IgnoreDrawDistance)
        {
            float reach = drawDistance + item.Radius;
            if (Vector3.DistanceSquared(item.Center, eye) > reach * reach) return false;
        }
        return frustum.IntersectsSphere(item.Center, item.Radius);
    }

    PixelRect[] _drawnRects = [];
    int _drawnRectCount;

    bool OverlapsDrawn(PixelRect r)
    {
        for (int i = 0; i < _drawnRectCount; i++)
        {
            PixelRect d = _drawnRects[i];
            if (r.X < d.X + d.Width && d.X < r.X + r.Width && r.Y < d.Y + d.Height && d.Y < r.Y + r.Height) return true;
        }
        return false;
    }

    void ClearViewport(Camera cam, SceneLighting light)
    {
        Vector4 c = cam.ClearMode switch
        {
            CameraClearMode.SolidColor => cam.BackgroundColor,
            _ => new Vector4(light.SkyHorizon, 1),
        };
        if (cam.ClearMode == CameraClearMode.DepthOnly)
        {
            // Only depth: raylib's clear always takes colour too, so mask colour writes for it.
            Rlgl.ColorMask(false, false, false, false);
            ClearBuffers();
            Rlgl.ColorMask(true, true, true, true);
            return;
        }
        Color col = ToColor(c);
        Rlgl.ClearColor(col.R, col.G, col.B, 255);
        ClearBuffers();
    }

    // Stencil goes with colour and depth: see GlLibrary.ClearAll.
    static void ClearBuffers()
    {
        if (!GlLibrary.ClearAll()) Rlgl.ClearScreenBuffers();
    }

    void DrawSky(Vector3 eye, Camera cam, SceneLighting light)
    {
        var gpu = _gpu!;
        MeshData dome = light.HorizonCovered ? _skyCap ??= SkyCap() : _skyMesh ??= Meshes.Sphere(1f, 12, 24);
        SetVec3(gpu.Sky, gpu.SkyTop, light.SkyTop);
        SetVec3(gpu.Sky, gpu.SkyHorizon, light.SkyHorizon);
        SetVec3(gpu.Sky, gpu.SkyBottom, light.SkyBottom);
        // Any radius between the clip planes will do: the shader puts the dome on the far plane, so the depth
        // test leaves it only the pixels the scene did not draw, and each of those is shaded once.
        float radius = MathF.Sqrt(MathF.Max(cam.NearClip, 1e-3f) * MathF.Max(cam.FarClip, cam.NearClip * 4));
        Matrix4x4 model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var meshes = gpu.Meshes(dome);
        for (int i = 0; i < meshes.Length; i++)
        {
            Raylib.DrawMesh(meshes[i], gpu.SkyMaterial, Matrix4x4.Transpose(model));
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The sky dome from straight up to a ring a little under the horizon, rings every 15 degrees.</summary>
    static MeshData SkyCap()
    {
        const int segments = 24;
        ReadOnlySpan<float> polar = [0f, 15f, 30f, 45f, 60f, 75f, 90f, 90f + SceneLighting.SkyCutBelowHorizon];
        var b = new MeshBuilder();
        for (int r = 0; r < polar.Length; r++)
        {
            float p = polar[r] * MathF.PI / 180f;
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(p) * MathF.Sin(a), MathF.Cos(p), MathF.Sin(p) * MathF.Cos(a));
                b.AddVertex(n, n, new Vector2((float)s / segments, polar[r] / 180f));
            }
        }
        const int row = segments + 1;
        for (int r = 0; r < polar.Length - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                b.AddTriangle(a, c + 1, a + 1);
                b.AddTriangle(a, c, c + 1);
            }
        return b.Build("sky cap");
    }

    void SendCameraUniforms(Vector3 eye, SceneLighting light)
    {
        var gpu = _gpu!;
        Vector3 sun = light.SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(light.SunDirection) : -Vector3.UnitY;
        // Fog never ends past the draw distance, so what is culled has already faded into the horizon.
        float fogEnd = MathF.Min(light.FogEnd, DrawDistance);
        float fogStart = MathF.Min(light.FogStart, fogEnd * 0.6f);
        _fog = new Vector3(fogStart, fogEnd, light.FogEnabled ? 1f : 0f);
        gpu.Lit.SendCamera(sun, light, eye, _fog);
        gpu.Instanced?.SendCamera(sun, light, eye, _fog);
        if (gpu.LitPlain != gpu.Lit) gpu.LitPlain.SendCamera(sun, light, eye, _fog);
        if (gpu.InstancedPlain != gpu.Instanced) gpu.InstancedPlain?.SendCamera(sun, light, eye, _fog);
    }

    void DrawMeshItem(in DrawItem item)
    {
        var gpu = _gpu!;
        var mat = item.Material;
        PrepareMaterial(Plain(in item) ? gpu.LitPlain : gpu.Lit, ref gpu.LitMaterial, mat);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        var meshes = gpu.Meshes(item.Mesh);
        var transform = Matrix4x4.Transpose(item.World);
        for (int i = 0; i < meshes.Length; i++)
        {
            Raylib.DrawMesh(meshes[i], gpu.LitMaterial, transform);
            DrawCalls++;
            TrianglesDrawn += meshes[i].TriangleCount;
        }
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        VisibleRenderers++;
    }

    void PrepareMaterial(LitProgram program, ref Raylib_cs.Material target, Material mat)
    {
        var uv = new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y);
        var shading = new Vector2(mat.Unlit ? 1f : 0f, mat.UseVertexColors ? 1f : 0f);
        var fog = mat.IgnoreFog ? new Vector3(_fog.X, _fog.Y, 0f) : _fog;
        program.SendMaterial(uv, shading, fog);
        target.Shader = program.Shader;
        var maps = target.Maps;
        maps[(int)MaterialMapIndex.Albedo].Texture = mat.Texture is null ? DefaultTexture() : _gpu!.Texture(mat.Texture);
        maps[(int)MaterialMapIndex.Albedo].Color = ToColor(mat.Color);
    }

    // Longest triangle edge, in world units, up to which the fog's distance may be carried from the vertices.
    const float PlainEdgeLimit = 10f;

    static bool Plain(in DrawItem item)
    {
        if (item.Material.Texture is not null) return false;
        ref readonly Matrix4x4 m = ref item.World;
        float scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
        return item.Mesh.LongestEdge * scale <= PlainEdgeLimit;
    }

    static Texture2D DefaultTexture() =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    // ---------------------------------------------------------------- shadows and particles

    void DrawShadows(Vector3 eye)
    {
        int n = 0;
        Grow(ref _shadowKeys, _shadowCount);
        Grow(ref _shadowOrder, _shadowCount);
        for (int i = 0; i < _shadowCount; i++)
        {
            _shadowKeys[n] = Vector3.DistanceSquared(_shadows[i].Position, eye);
            _shadowOrder[n++] = i;
        }
        if (n > MaxShadows) Array.Sort(_shadowKeys, _shadowOrder, 0, n);
        n = Math.Min(n, MaxShadows);

        _shadowDot ??= TextureData.RadialGradient(64, 0.6f);
        uint tex = _gpu!.TextureId(_shadowDot);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < n; k++)
        {
            ref ShadowItem s = ref _shadows[_shadowOrder[k]];
            if (!s.Shadow.TryGetPlacement(s.Position, s.Rotation, out Vector3 c, out Vector3 nrm, out Vector3 fwd, out float alpha)) continue;
            Vector3 right = Vector3.Cross(nrm, fwd);
            Vector3 r = right * (s.Shadow.Size.X * 0.5f), f = fwd * (s.Shadow.Size.Y * 0.5f);
            Rlgl.Color4ub(0, 0, 0, (byte)(Math.Clamp(alpha, 0f, 1f) * 255));
            Rlgl.Normal3f(nrm.X, nrm.Y, nrm.Z);
            Corner(c - r - f, 0, 0);
            Corner(c - r + f, 0, 1);
            Corner(c + r + f, 1, 1);
            Corner(c + r - f, 1, 0);
            ShadowsDrawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawParticles(Quaternion cameraRotation)
    {
        Vector3 camRight = Vector3.Transform(Vector3.UnitX, cameraRotation);
        Vector3 camUp = Vector3.Transform(Vector3.UnitY, cameraRotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _particleCount; i++)
        {
            var ps = _particles[i];
            _softDot ??= TextureData.RadialGradient(64, 0f);
            uint tex = _gpu!.TextureId(ps.Texture ?? _softDot);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            var live = ps.Live;
            for (int k = 0; k < live.Length; k++)
            {
                ref readonly Particle p = ref live[k];
                float half = ps.SizeAt(in p) * 0.5f;
                Color col = ToColor(ps.ColorAt(in p));
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Vector3 r = camRight * half, u = camUp * half;
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position - r + u, 0, 0);
                Corner(p.Position + r + u, 1, 0);
                Corner(p.Position + r - u, 1, 1);
            }
            ParticlesDrawn += live.Length;
            Rlgl.End();
            Rlgl.SetTexture(0);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---------------------------------------------------------------- canvases and upkeep

    void DrawCanvases()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        for (int i = 0; i < _canvasRenderers.Count; i++) _canvasRenderers[i].DrawCanvases(sw, sh);
        var asSystem = _world.GetSystem<ICanvasRenderer>();
        if (asSystem is not null && !_canvasRenderers.Contains(asSystem)) asSystem.DrawCanvases(sw, sh);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// After a scene change: uploads every mesh and texture the scene holds, so nothing comes into view later
    /// with an upload (a hitch, and garbage) in the middle of a race.
    /// </summary>
    void UploadScene()
    {
        _uploadedScene = _world.ActiveScene;
        var gpu = _gpu!;
        foreach (var r in _world.FindComponents<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is { VertexCount: > 0 } mesh) gpu.Meshes(mesh);
            if (r.CoarseMesh is { VertexCount: > 0 } coarse) gpu.Meshes(coarse);
            if (r.Material?.Texture is { } texture) gpu.TextureId(texture);
        }
    }

    /// <summary>After a scene change: frees GPU copies of meshes and textures that nothing in the world uses now.</summary>
    void SweepUnused()
    {
        var gpu = _gpu!;
        var renderers = _world.FindComponents<MeshRenderer>(includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.Mesh is not null) r.Mesh.GpuMarked = true;
            if (r.CoarseMesh is not null) r.CoarseMesh.GpuMarked = true;
            if (r.Material?.Texture is not null) r.Material.Texture.GpuMarked = true;
        }
        foreach (var ps in _world.FindComponents<ParticleSystem>(includeInactive: true))
            if (ps.Texture is not null) ps.Texture.GpuMarked = true;
        if (_skyMesh is not null) _skyMesh.GpuMarked = true;
        if (_skyCap is not null) _skyCap.GpuMarked = true;
        if (_softDot is not null) _softDot.GpuMarked = true;
        if (_shadowDot is not null) _shadowDot.GpuMarked = true;
        int freed = gpu.Sweep();
        if (freed > 0) _world.Log.Write($"Freed {freed} unused GPU meshes and textures after the scene change");
    }

    void ResetStats()
    {
        DrawCalls = InstancedDraws = VisibleRenderers = CulledRenderers = TrianglesDrawn = CamerasDrawn = ShadowsDrawn = ParticlesDrawn = 0;
    }

    static void SetVec3(Shader s, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }

    internal static Color ToColor(Vector4 c) => new(
        (byte)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.W, 0f, 1f) * 255f));

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

}
