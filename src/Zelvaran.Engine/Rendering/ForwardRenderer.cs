/*
 * Renders a frame in two stages: RenderShadowMap fills one depth map from the sun, then DrawCamera
 * runs for each camera and samples that map through the shared _shadowsOn and _shadowVP.
 * DrawCamera clears, draws the sky, uploads frame values, collects items from the live renderers,
 * then sorts and draws them. Each draw passes through Prepare, which loads the material into a
 * ForwardProgram and sets culling and blending. The item lists, groups, light arrays and frustum
 * planes are scratch space reused by every camera, so cameras must be drawn one after another.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Zelvaran.Engine.Rendering;

/// <summary>Draws what cameras see with the one forward shader: the sun, flat ambient, a pool of point
/// and spot lights and fog; opaque draws first, near to far (many alike ones as one instanced draw), then transparent
/// ones far to near. A material value is uploaded only when it differs from the draw before.</summary>
internal sealed unsafe class ForwardRenderer : IDisposable
{
    /// <summary>
    /// These are rlgl's own numbers for the face to cull, as SetCullFace expects them.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuResources _gpu;
    private readonly ForwardProgram _plain;
    /// <summary>
    /// Compiled on first need by GatherInstances. It stays null while no camera has had enough
    /// opaque draws, and after a failed compile, which _instancedFailed remembers so that it is not
    /// tried again for every camera.
    /// </summary>
    private ForwardProgram? _instanced;
    private bool _instancedFailed;
    /// <summary>
    /// Kept so that DrawInstanced can hand the same values to the instanced program later in the
    /// camera. It refers to the light arrays below rather than copying them, so it holds good only
    /// until the next camera refills them.
    /// </summary>
    private ForwardProgram.FrameState _frame;
    private Camera? _frameCamera;
    private readonly RL.Shader _skyShader;
    private RL.Material _skyMaterial;
    private readonly Mesh _skyDome = Primitives.CreateMesh(PrimitiveType.Sphere);
    private readonly int _skyCamera, _skySunDir, _skySunColor, _skyTint, _skyGround, _skyExposure, _skyAtmosphere, _skySunSize;
    private readonly List<DrawItem> _items = new();
    private readonly List<(DrawItem Item, float Distance)> _transparent = new();
    private readonly List<(DrawItem Item, float Distance)> _opaque = new();
    /// <summary>
    /// The matrices are already transposed for the GPU. The lists come from _spareGroups and return
    /// there in ReleaseGroups, which keeps their capacity for the next camera.
    /// </summary>
    private readonly Dictionary<(Mesh Mesh, int SubMesh, MaterialDrawKey Material), List<Matrix4x4>> _groups = new();
    private readonly HashSet<(Mesh Mesh, int SubMesh, MaterialDrawKey Material)> _drawnGroups = new();
    private readonly MeshTwins _twins = new();
    private readonly Stack<List<Matrix4x4>> _spareGroups = new();
    private readonly List<Light> _pool = new();
    private readonly System.Numerics.Plane[] _planes = new System.Numerics.Plane[6];
    private const int ShadowSize = 2048;
    private const float ShadowHalfSize = 25f;
    /// <summary>
    /// An Id of 0 means that the shadow shader, material and map do not exist yet. RenderShadowMap
    /// creates the three together, and Dispose relies on the same test.
    /// </summary>
    private RL.Shader _depthShader;
    private RL.Material _depthMaterial;
    private RL.RenderTexture2D _shadowMap;
    private bool _shadowsOn;
    private Matrix4x4 _shadowVP;
    private readonly Vector4[] _lightPos = new Vector4[Light.MaxPoolLights];
    private readonly Vector4[] _lightColor = new Vector4[Light.MaxPoolLights];
    private readonly Vector4[] _lightDir = new Vector4[Light.MaxPoolLights];

    public ForwardRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _plain = new ForwardProgram(ForwardShaderSource.Vertex, instanced: false);

        _skyShader = RL.Raylib.LoadShaderFromMemory(ForwardShaderSource.Vertex, ForwardShaderSource.SkyFragment);
        _skyMaterial = RL.Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _skyShader;
        int Sky(string n) => RL.Raylib.GetShaderLocation(_skyShader, n);
        _skyCamera = Sky("uCameraPos");
        _skySunDir = Sky("uSunDir");
        _skySunColor = Sky("uSunColor");
        _skyTint = Sky("uSkyTint");
        _skyGround = Sky("uGround");
        _skyExposure = Sky("uExposure");
        _skyAtmosphere = Sky("uAtmosphere");
        _skySunSize = Sky("uSunSize");
    }

    /// <summary>How many pool lights a draw takes at most (the quality preset's).</summary>
    public int MaxLights { get; set; } = Light.MaxPoolLights;

    /// <summary>True when the GPU compiled the shader.</summary>
    public bool IsReady => _plain.IsReady;

    /// <summary>Draws the depth of everything that casts shadows as the sun sees it, around the camera's
    /// view; called once a frame before any camera draws (targets cannot nest).</summary>
    public void RenderShadowMap(Camera? reference, bool enabled)
    {
        var sun = Light.FindSun();
        // Shadows need a reference camera and a sun that casts them with some intensity. When this
        // is false the old map and matrix stay as they are, but SetFrame then uploads only the off
        // switch.
        _shadowsOn = enabled && reference != null && sun is { CastShadows: true } && sun.Intensity > 0f;
        if (!_shadowsOn) return;
        if (_depthShader.Id == 0)
        {
            _depthShader = RL.Raylib.LoadShaderFromMemory(ForwardShaderSource.Vertex, ForwardShaderSource.DepthFragment);
            _depthMaterial = RL.Raylib.LoadMaterialDefault();
            _depthMaterial.Shader = _depthShader;
            _shadowMap = RL.Raylib.LoadRenderTexture(ShadowSize, ShadowSize);
        }
        // The sun is known to be non-null here, because _shadowsOn could not be true otherwise.
        var dir = Vector3.Normalize(sun!.Transform.Forward);
        var camPos = CameraPosition(reference!);
        var forward = Vector3.Transform(Vector3.UnitZ, reference!.Transform.Rotation);
        // The covered area is centred 20 units ahead of the camera (25 * 0.8), so most of its
        // 25-unit half size lies in front of the view and a little behind it.
        var centre = camPos + forward * ShadowHalfSize * 0.8f;
        // A look rotation needs an up vector that is not parallel to its direction. With the sun
        // nearly straight overhead or below, Y would be parallel, so Z takes its place.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The eye stands 100 units back from the centre, against the light's direction, so that
        // casters between the sun and the visible area are still in front of it.
        var view = RenderMath.WorldToCamera(centre - dir * 100f, MathEx.LookRotation(dir, up)) * RenderMath.MirrorZ;
        var proj = RenderMath.Orthographic(ShadowHalfSize, 1f, 1f, 250f);
        _shadowVP = view * proj;

        RL.Raylib.BeginTextureMode(_shadowMap);
        RL.Raylib.ClearBackground(RL.Color.White);
        // BeginMode3D loads matrices of its own from the camera it gets, so ours must be set after
        // it. They are transposed because System.Numerics keeps translation in the last row and
        // raylib in the last column.
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableBackfaceCulling();
        // The packed depth uses the alpha channel too: blending would mix it with what was there.
        RL.Rlgl.DisableColorBlend();
        _items.Clear();
        StaticBatch.ValidateAll();
        // The map covers a box around the view: what lies outside it casts nothing into it.
        Frustum.Set(_shadowVP, _planes);
        // Casters are picked by the sun's box and not by the camera's frustum, since an object out
        // of view can still throw its shadow into it.
        foreach (var r in Renderer.LiveRenderers)
        {
            if (r is not MeshRenderer mr || !r.IsActiveAndEnabled || r.ShadowCasting == ShadowCastingMode.Off) continue;
            // Hidden for a reason still hides the shadow; a shadows-only body casts one.
            if (r.HiddenReasonCount > 0 || r.DrawnByBatch) continue;
            if (!Frustum.Overlaps(_planes, r.WorldBounds)) continue;
            mr.Collect(reference, _items);
        }
        foreach (var item in _items)
        {
            // Only lit materials cast. Items marked ShadowsOnly are drawn here and nowhere else,
            // as DrawCamera skips them.
            if (item.Material.Shader.Kind != ShaderKind.Lit) continue;
            var part = _gpu.MeshPart(item.Mesh, item.SubMesh);
            if (part == null) continue;
            RL.Raylib.DrawMesh(part.Value, _depthMaterial, Matrix4x4.Transpose(item.World));
            RenderStats.ShadowDrawCalls++;
        }
        // Blending and culling are global GPU state, so both are turned on again before other
        // drawing goes on.
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Raylib.EndMode3D();
        RL.Raylib.EndTextureMode();
    }

    /// <summary>Draws the camera into whatever target is bound, the size given.</summary>
    public void DrawCamera(Camera cam)
    {
        // The callbacks run outside BeginMode3D and EndMode3D, and an exception in one is logged
        // instead of stopping the camera.
        Safe(() => cam.RaiseBeginRender(), "begin-render");
        Clear(cam);

        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.GpuViewMatrix));
        RL.Rlgl.EnableDepthTest();
        // The mirrored view keeps our clockwise front faces clockwise on screen, which the GPU calls back
        // faces: cull its front faces instead, or its back faces for a camera that inverts culling.
        RL.Rlgl.SetCullFace(cam.InvertCulling ? CullBack : CullFront);

        var camPos = CameraPosition(cam);
        if (cam.ClearFlags == CameraClearFlags.Skybox && RenderSettings.Skybox is { Shader.Kind: ShaderKind.Sky } sky)
            DrawSky(cam, sky, camPos);
        // Must come before any item is drawn: it fills _frame and _frameCamera and uploads them to
        // the plain program, which Draw uses without checking.
        SetFrameUniforms(cam, camPos);
        _items.Clear();
        StaticBatch.ValidateAll();
        Frustum.Set(cam.ViewProjection, _planes);
        foreach (var r in Renderer.LiveRenderers)
        {
            if (!r.IsVisible || r.DrawnByBatch || !cam.SeesLayer(r.GameObject.Layer)) continue;
            // Only mesh renderers are tested against the frustum; other kinds are asked to collect
            // whenever they are visible and on a layer the camera sees.
            if (r is MeshRenderer && !Frustum.Overlaps(_planes, r.WorldBounds)) continue;
            // One renderer that throws is logged and the rest still draw. Items it had added
            // before the exception stay in the list.
            try
            {
                r.Collect(cam, _items);
            }
            catch (Exception ex)
            {
                Log.Write("[Render] " + r.GetType().Name + ": " + ex.Message, LogKind.Exception, ex.StackTrace ?? "");
            }
        }

        _transparent.Clear();
        _opaque.Clear();
        foreach (var item in _items)
        {
            if (item.ShadowsOnly) continue;
            var kind = item.Material.Shader.Kind;
            if (kind == ShaderKind.Sky) continue;
            // Distance is taken to the centre of the mesh bounds, not to the object's origin. It
            // stays squared, which gives the same order without a square root.
            var centre = Vector3.Transform(item.Mesh.Bounds.Center, item.World);
            float distance = Vector3.DistanceSquared(centre, camPos);
            if (kind is ShaderKind.Sprite or ShaderKind.Additive) _transparent.Add((item, distance));
            else _opaque.Add((item, distance));
        }
        // Near to far, so that the depth test turns away hidden pixels before they are shaded; a group drawn
        // instanced goes where its nearest member would.
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        bool instancing = GatherInstances();
        foreach (var (item, _) in _opaque)
        {
            // Every item that passes Instanceable was given a group by GatherInstances, so the
            // lookup below finds its key as long as meshes and materials do not change in between.
            if (!instancing || !Instanceable(item)) Draw(item);
            else
            {
                var key = InstanceKey(item);
                var group = _groups[key];
                // With MinInstances at 3, a group of two is drawn as two single draws, while a
                // group of five is drawn once, at its first and nearest member. Add returns false
                // for the other four, which are then skipped.
                if (group.Count < Instancing.MinInstances) Draw(item);
                else if (_drawnGroups.Add(key)) DrawInstanced(item, key.Mesh, group);
            }
        }
        ReleaseGroups();
        // The render queue decides first, and distance only orders items within one queue,
        // farthest first, so that nearer ones blend over what lies behind them.
        _transparent.Sort((a, b) =>
        {
            int q = a.Item.Material.RenderQueue.CompareTo(b.Item.Material.RenderQueue);
            return q != 0 ? q : b.Distance.CompareTo(a.Distance);
        });
        if (_transparent.Count > 0)
        {
            // Transparent draws still test against opaque depth but write none, so that one does
            // not cut out another behind it.
            RL.Rlgl.DisableDepthMask();
            foreach (var (item, _) in _transparent) Draw(item);
            RL.Rlgl.EnableDepthMask();
            // Prepare begins blend modes and does not end them, so a single call here restores the
            // default after the last draw.
            RL.Raylib.EndBlendMode();
        }

        // Prepare may have left culling off for a double-sided item, and the cull face was set for
        // this camera; both go back to raylib's defaults.
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullBack);
        RL.Raylib.EndMode3D();
        // Clearing the owner matters when the same camera draws again next frame: DrawInstanced
        // compares owners, and would otherwise take the old sun, lights and fog for current ones.
        _plain.EndFrame();
        _instanced?.EndFrame();
        _frameCamera = null;
        Safe(() => cam.RaiseEndRender(), "end-render");
    }

    /// <summary>
    /// With a custom view the transform may not be where the eye is, so the position is read from
    /// the inverted view matrix. A matrix that cannot be inverted falls back to the transform.
    /// </summary>
    private static Vector3 CameraPosition(Camera cam) =>
        cam.HasCustomView && Matrix4x4.Invert(cam.WorldToCameraMatrix, out var inv) ? inv.Translation : cam.Transform.Position;

    private static void Clear(Camera cam)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                var sky = RenderSettings.Skybox;
                // The horizon colour fills the target before the dome is drawn; without a sky
                // material the camera's background colour is all that shows.
                var bg = sky != null && sky.Shader.Kind == ShaderKind.Sky ? SkyColours.Horizon(sky) : cam.BackgroundColor;
                RL.Raylib.ClearBackground(ToRl(bg));
                break;
            case CameraClearFlags.SolidColor:
                RL.Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers wipes colour and depth together, so colour writes are masked
                // off around it. Queued draws are flushed first, or they would be lost to the
                // mask. Nothing has no case and leaves the target untouched.
                RL.Rlgl.DrawRenderBatchActive();
                RL.Rlgl.ColorMask(false, false, false, false);
                RL.Rlgl.ClearScreenBuffers();
                RL.Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void SetFrameUniforms(Camera cam, Vector3 camPos)
    {
        var sun = Light.FindSun();
        // Without a sun the direction points straight down, which keeps it a valid unit vector,
        // and the black colour removes its light.
        var sunDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : -Vector3.UnitY;
        var sunColor = sun != null ? (sun.Color * MathF.Max(0f, sun.Intensity)).ToVector3() : Vector3.Zero;

        _pool.Clear();
        foreach (var l in Light.LiveLights)
            if (l.Type != LightType.Directional && l.IsActiveAndEnabled && l.Intensity > 0f && l.Range > 0f) _pool.Add(l);
        // Lights whose range comes closest to the camera are taken first, and those beyond the
        // limit are dropped for this camera.
        _pool.Sort((a, b) => Reach(a, camPos).CompareTo(Reach(b, camPos)));
        int n = Math.Min(_pool.Count, Math.Clamp(MaxLights, 0, Light.MaxPoolLights));
        for (int i = 0; i < n; i++)
        {
            var l = _pool[i];
            _lightPos[i] = new Vector4(l.Transform.Position, l.Range);
            // For a point light, outer stays at -1, the lowest cosine there is, so no direction
            // falls outside the cone.
            float inner = 0f, outer = -1f;
            if (l.Type == LightType.Spot)
            {
                float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathEx.Deg2Rad;
                float innerHalf = Math.Clamp(l.InnerSpotAngle, 0f, l.SpotAngle) * 0.5f * MathEx.Deg2Rad;
                outer = MathF.Cos(half);
                // Cosines fall as angles grow, so inner must be the larger. A 60 degree spot has
                // outer = cos 30 = 0.866; with an equal inner angle, inner becomes 0.867, which
                // keeps the two apart.
                inner = MathF.Max(MathF.Cos(innerHalf), outer + 0.001f);
            }
            _lightColor[i] = new Vector4((l.Color * l.Intensity).ToVector3(), inner);
            _lightDir[i] = new Vector4(Vector3.Normalize(l.Transform.Forward), outer);
        }

        // The shader receives 0 for no fog, 1 for linear and 2 for exponential squared.
        int fogMode = !RenderSettings.Fog ? 0 : RenderSettings.FogMode == FogMode.Linear ? 1 : 2;
        _frame = new ForwardProgram.FrameState(sunDir, sunColor, RenderSettings.AmbientColor.ToVector3(), camPos, n, _lightPos,
            _lightColor, _lightDir, _shadowsOn, _shadowVP, 1f / ShadowSize, fogMode, RenderSettings.FogColor.ToVector3(),
            new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, MathF.Max(0f, RenderSettings.FogDensity)),
            cam.InvertCulling);
        _frameCamera = cam;
        _plain.SetFrame(_frame, cam);
    }

    /// <summary>Draws go together when their meshes hold the same content and their materials draw alike.</summary>
    private (Mesh Mesh, int SubMesh, MaterialDrawKey Material) InstanceKey(in DrawItem item) =>
        (_twins.Of(item.Mesh), item.SubMesh, MaterialDrawKey.Of(item.Material));

    /// <summary>
    /// Overrides belong to a single renderer, and an instanced draw has one set of material values
    /// for all its members. The pattern reads as no overrides, and a kind that is either lit or
    /// unlit.
    /// </summary>
    private static bool Instanceable(in DrawItem item) =>
        item.Overrides == null && item.Material.Shader.Kind is ShaderKind.Lit or ShaderKind.Unlit;

    /// <summary>Sorts the opaque draws that could go instanced into groups of one mesh and material, each holding its
    /// members' GPU matrices; false when instancing is off or its shader is missing.</summary>
    private bool GatherInstances()
    {
        // A minimum below 2 turns instancing off, and too few opaque draws in total cannot fill
        // even one group.
        if (!Instancing.Enabled || _opaque.Count < Instancing.MinInstances || Instancing.MinInstances < 2) return false;
        if (_instanced == null && !_instancedFailed)
        {
            _instanced = new ForwardProgram(ForwardShaderSource.InstancedVertex, instanced: true);
            if (!_instanced.IsReady)
            {
                Log.Write("[Render] The instanced shader did not compile; every renderer draws itself.", LogKind.Warning);
                _instanced.Dispose();
                _instanced = null;
                _instancedFailed = true;
            }
        }
        if (_instanced == null) return false;
        foreach (var (item, _) in _opaque)
        {
            if (!Instanceable(item)) continue;
            var key = InstanceKey(item);
            if (!_groups.TryGetValue(key, out var list))
                _groups[key] = list = _spareGroups.Count > 0 ? _spareGroups.Pop() : new List<Matrix4x4>();
            list.Add(Matrix4x4.Transpose(item.World));
        }
        return true;
    }

    private void ReleaseGroups()
    {
        foreach (var list in _groups.Values)
        {
            list.Clear();
            _spareGroups.Push(list);
        }
        _groups.Clear();
        _drawnGroups.Clear();
    }

    /// <summary>A dome around the camera, just inside the far plane, drawn first and writing no depth.</summary>
    private void DrawSky(Camera cam, Material sky, Vector3 camPos)
    {
        // A null part means there is nothing to draw for the mesh, and the cleared background
        // stays visible.
        var part = _gpu.MeshPart(_skyDome, 0);
        if (part == null) return;
        var sun = Light.FindSun();
        var sunDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : -Vector3.UnitY;
        var sunColor = sun != null ? (sun.Color * MathF.Max(0f, sun.Intensity)).ToVector3() : Vector3.Zero;
        void V3(int loc, Vector3 v) => RL.Raylib.SetShaderValue(_skyShader, loc, v, RL.ShaderUniformDataType.Vec3);
        void F(int loc, float v) => RL.Raylib.SetShaderValue(_skyShader, loc, v, RL.ShaderUniformDataType.Float);
        V3(_skyCamera, camPos);
        V3(_skySunDir, sunDir);
        V3(_skySunColor, sunColor);
        V3(_skyTint, sky.GetColor("_SkyTint").ToVector3());
        V3(_skyGround, sky.GetColor("_GroundColor").ToVector3());
        F(_skyExposure, MathF.Max(0f, sky.GetFloat("_Exposure")));
        F(_skyAtmosphere, MathF.Max(0f, sky.GetFloat("_AtmosphereThickness")));
        F(_skySunSize, MathF.Max(0f, sky.GetFloat("_SunSize")));
        // A far plane of 1000 gives a radius of 450 and a scale of 900. As the dome writes no
        // depth, objects farther away than it still draw over it.
        float radius = MathF.Max(1f, cam.FarClipPlane * 0.45f);
        var world = Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(camPos);
        // The camera is inside the dome and sees its inner side, so culling is off for this draw.
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        RL.Raylib.DrawMesh(part.Value, _skyMaterial, Matrix4x4.Transpose(world));
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// How far the camera is from the edge of the light's range, zero when inside. A light 12 units
    /// away with range 10 gives 2; one 5 units away with range 8 gives 0.
    /// </summary>
    private static float Reach(Light l, Vector3 camPos) =>
        MathF.Max(0f, Vector3.Distance(l.Transform.Position, camPos) - l.Range);

    private void Draw(in DrawItem item)
    {
        var part = _gpu.MeshPart(item.Mesh, item.SubMesh);
        if (part == null) return;
        ref var material = ref Prepare(_plain, item);
        RL.Raylib.DrawMesh(part.Value, material, Matrix4x4.Transpose(item.World));
        RenderStats.DrawCalls++;
    }

    private void DrawInstanced(in DrawItem item, Mesh mesh, List<Matrix4x4> transforms)
    {
        var part = _gpu.MeshPart(mesh, item.SubMesh);
        if (part == null) return;
        var program = _instanced!;
        // The instanced program gets its frame values only when a camera first draws a group with
        // it; later groups of that camera find the owner already set.
        if (!ReferenceEquals(program.FrameOwner, _frameCamera)) program.SetFrame(_frame, _frameCamera!);
        ref var material = ref Prepare(program, item);
        // The span looks straight into the list's storage, so the list must not grow until the
        // draw is done. The matrices were transposed when gathered.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transforms);
        fixed (Matrix4x4* m = span) RL.Raylib.DrawMeshInstanced(part.Value, material, m, span.Length);
        RenderStats.DrawCalls++;
        RenderStats.InstancedDraws++;
        RenderStats.Instances += span.Length;
    }

    /// <summary>Puts the item's material into the program's uniforms and texture slots and sets culling and blending.</summary>
    private ref RL.Material Prepare(ForwardProgram program, in DrawItem item)
    {
        var m = item.Material;
        var o = item.Overrides;
        var kind = m.Shader.Kind;
        // For each value below, the renderer's override wins over the material, and a property the
        // shader does not declare gets a neutral value, such as black emission or a cutoff of 0.
        var color = o?.ColorOf(m, Shader.BaseColor) ?? m.Color;
        var emission = m.Shader.HasProperty(Shader.EmissionColor)
            ? o?.ColorOf(m, Shader.EmissionColor) ?? m.EmissionColor
            : Color.Black;
        bool mirror = kind == ShaderKind.Mirror;
        var texture = mirror ? o?.TextureOf(m, Shader.ReflectionTex) ?? m.GetTexture(Shader.ReflectionTex)
            : m.Shader.HasProperty(Shader.BaseMap) ? o?.TextureOf(m, Shader.BaseMap) ?? m.MainTexture : null;
        float cutoff = m.Shader.HasProperty(Shader.Cutoff) ? o?.FloatOf(m, Shader.Cutoff) ?? m.GetFloat(Shader.Cutoff) : 0f;
        // The floor keeps the cutoff above zero, so a pixel with an alpha of 0 lies below it.
        if (kind is ShaderKind.Sprite or ShaderKind.Additive) cutoff = MathF.Max(cutoff, 0.001f);
        float dissolve = m.Shader.HasProperty(Shader.Dissolve)
            ? o?.FloatOf(m, Shader.Dissolve) ?? m.GetFloat(Shader.Dissolve)
            : 0f;
        bool doubleSided = m.DoubleSided || kind is ShaderKind.Sprite or ShaderKind.Additive;
        float smoothness = m.Shader.HasProperty(Shader.Smoothness) ? o?.FloatOf(m, Shader.Smoothness) ?? m.GetFloat(Shader.Smoothness) : 0f;
        float metallic = m.Shader.HasProperty(Shader.Metallic) ? o?.FloatOf(m, Shader.Metallic) ?? m.GetFloat(Shader.Metallic) : 0f;
        float vertexOff = m.Shader.HasProperty(Shader.VertexColorOff)
            ? o?.FloatOf(m, Shader.VertexColorOff) ?? m.GetFloat(Shader.VertexColorOff)
            : 0f;
        // Unless the item is a mirror its matrix is left at default, so that SetDraw, which
        // compares the whole state, is not made to see a difference by a matrix that goes unused.
        program.SetDraw(new ForwardProgram.DrawState(color.ToVector4(), emission.ToVector3(), kind == ShaderKind.Lit, doubleSided, cutoff,
            Math.Clamp(dissolve, 0f, 1f), Math.Clamp(smoothness, 0f, 1f), Math.Clamp(metallic, 0f, 1f), Math.Clamp(vertexOff, 0f, 1f),
            mirror, mirror ? m.GetMatrix(Shader.ReflectionVP) : default));

        ref var material = ref program.Material;
        var gpuTex = _gpu.TextureFor(texture);
        // An item without a texture gets raylib's default white one, so that its colour comes
        // through unchanged.
        material.Maps[0].Texture = gpuTex ?? new RL.Texture2D
        {
            Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
            Format = RL.PixelFormat.UncompressedR8G8B8A8,
        };
        material.Maps[0].Color = RL.Color.White;
        // Slot 1 is the shadow sampler's. With shadows off it takes the base texture, replacing
        // whatever map an earlier draw left there.
        material.Maps[1].Texture = _shadowsOn ? _shadowMap.Texture : material.Maps[0].Texture;

        if (doubleSided) RL.Rlgl.DisableBackfaceCulling();
        else RL.Rlgl.EnableBackfaceCulling();
        // Opaque kinds set no blend mode; they can rely on that because they are all drawn before
        // the first transparent item.
        if (kind == ShaderKind.Additive) RL.Raylib.BeginBlendMode(RL.BlendMode.Additive);
        else if (kind == ShaderKind.Sprite) RL.Raylib.BeginBlendMode(RL.BlendMode.Alpha);
        return ref material;
    }

    internal static RL.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    private static void Safe(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Write("[Render] Camera " + what + " callback: " + ex.Message, LogKind.Exception, ex.StackTrace ?? "");
        }
    }

    public void Dispose()
    {
        _plain.Dispose();
        _instanced?.Dispose();
        _instanced = null;
        // Unloading a raylib material also unloads the shader set on it, so the sky and depth
        // shaders need no call of their own.
        RL.Raylib.UnloadMaterial(_skyMaterial);
        _skyMaterial = default;
        if (_depthShader.Id != 0)
        {
            RL.Raylib.UnloadMaterial(_depthMaterial);
            RL.Raylib.UnloadRenderTexture(_shadowMap);
            _depthShader = default;
        }
    }
}
