/*
 * Turns the lists held by RenderWorld into one picture per Render call. The shadow pass runs first
 * because the lit pass samples its depth texture; DrawOpaque then draws the solid meshes and
 * collects the see-through ones for DrawTransparent. Each mesh draw takes its GPU parts from
 * _meshes, and skinned ones choose between GPU bending and a CPU bake in PoseForDraw, with
 * SetBones keeping each program's pose up to date. Raylib draws meshes at once but queues quads,
 * which is why the queue is flushed before matrices, culling or uniforms change.
 */
using Brackwater.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Brackwater.Engine.Rendering.Camera;
using EngineMaterial = Brackwater.Engine.Rendering.Material;
using EngineMesh = Brackwater.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Brackwater.Engine.Raylib.Rendering;

/// <summary>
/// Draws the engine's render world from its main camera: sky, lit meshes with the sun's
/// shadow map, outlines, transparent meshes back to front, line ribbons, particle
/// billboards, then the post pass. Skinned meshes are bent on the GPU by the same programs
/// in every pass, from bone matrices sent with each draw. Needs an open raylib window.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// The texture unit that holds the shadow depth for the whole lit pass. SetFrameUniforms binds
    /// it once, so no draw after that may bind another texture to this unit.
    /// </summary>
    private const int ShadowTextureSlot = 10;

    private readonly Shader _lit;
    private readonly Shader _depth;
    private readonly Shader _outline;
    private readonly Shader _effect;
    private readonly Shader _sky;
    private readonly Shader _post;
    private Raylib_cs.Material _litMaterial;
    private Raylib_cs.Material _depthMaterial;
    private Raylib_cs.Material _outlineMaterial;
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly RibbonBuffer _ribbon = new();
    /// <summary>
    /// Stands in wherever a material, line or particle effect has no texture, so colour alone
    /// decides the result. It wraps rlgl's own default texture, which belongs to rlgl, so Dispose
    /// leaves it alone.
    /// </summary>
    private readonly Texture2D _white;
    private readonly LitLocations _litLoc;
    /// <summary>
    /// The three point light arrays run in parallel: one slot holds a light's position and range,
    /// its colour, and its squared distance to the eye. GatherPointLights refills them each frame.
    /// </summary>
    private readonly Vector4[] _pointPos = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[ShaderSources.MaxPointLights];
    private readonly float[] _pointScore = new float[ShaderSources.MaxPointLights];
    private readonly Dictionary<(uint, string), int> _locations = new();
    /// <summary>
    /// Keyed by renderer and not by mesh, since two renderers may share a mesh and hold different
    /// poses.
    /// </summary>
    private readonly Dictionary<SkinnedMeshRenderer, BakedSkin> _bakes = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedMeshRenderer> _staleBakes = new();
    /// <summary>
    /// One record for each program, because uniforms belong to a GL program: a pose sent to the lit
    /// program is unknown to the depth and outline programs.
    /// </summary>
    private readonly BoneSlots _litBones;
    private readonly BoneSlots _depthBones;
    private readonly BoneSlots _outlineBones;
    /// <summary>
    /// Counts fully drawn frames; ForgetUnusedBakes advances it. A Render call that returns early,
    /// for want of a camera or a size, leaves it as it was.
    /// </summary>
    private int _frame;
    /// <summary>
    /// Kept between frames and doubled when full, so a steady scene allocates nothing here; only
    /// the first _transparentCount entries count.
    /// </summary>
    private DrawItem[] _transparent = new DrawItem[64];
    private int _transparentCount;
    private RenderTexture2D _sceneTarget;
    private uint _shadowFbo;
    private uint _shadowDepth;
    private int _shadowSize;
    private Matrix4x4 _lightViewProj;
    /// <summary>
    /// The values last sent to the lit program, meaningful only while _surfaceValid is true.
    /// </summary>
    private SurfaceUniforms _surface;
    private int _boneUploads;
    private bool _surfaceValid;
    private bool _disposed;

    public SceneRenderer()
    {
        _lit = RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _depth = RL.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _outline = RL.LoadShaderFromMemory(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
        _effect = RL.LoadShaderFromMemory(ShaderSources.EffectVertex, ShaderSources.EffectFragment);
        // A null vertex source makes raylib use its default vertex shader, which suits the sky and
        // post quads that go through raylib's batch.
        _sky = RL.LoadShaderFromMemory(null, ShaderSources.SkyFragment);
        _post = RL.LoadShaderFromMemory(null, ShaderSources.PostFragment);
        if (!RL.IsShaderValid(_lit) || !RL.IsShaderValid(_post) || !RL.IsShaderValid(_effect))
        {
            throw new InvalidOperationException("the renderer's shaders did not compile on this GL driver (GLSL 330 needed)");
        }

        // DrawMesh sends the model and normal matrices through these Locs entries, so the lit and
        // outline programs receive them with each draw and not from a uniform call here.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(_lit, "matNormal");
        _outline.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(_outline, "matModel");
        _outline.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(_outline, "matNormal");
        _litLoc = new LitLocations(_lit);
        _litBones = new BoneSlots(_lit);
        _depthBones = new BoneSlots(_depth);
        _outlineBones = new BoneSlots(_outline);
        _litMaterial = RL.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = RL.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _outlineMaterial = RL.LoadMaterialDefault();
        _outlineMaterial.Shader = _outline;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Replaced as a whole at the end of Render, so a reader sees the last finished call and never
    /// half-filled counts. A call without a camera or with an empty size leaves all zeros.
    /// </summary>
    public RenderStats Stats { get; private set; }

    /// <summary>
    /// Draw every skinned mesh from its CPU bake instead of bending it on the GPU: a check
    /// that both give the same picture. Every rig with more bones than one draw takes is
    /// drawn this way anyway.
    /// </summary>
    public bool DrawSkinnedAsBaked { get; set; }

    /// <summary>Meshes currently held on the GPU.</summary>
    public int CachedMeshes => _meshes.Count;

    /// <summary>Draws the world into the current frame (between BeginDrawing and EndDrawing) at this size.</summary>
    public void Render(int width, int height)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var stats = default(RenderStats);
        _boneUploads = 0;
        var cam = EngineCamera.Main;
        // Nothing can be projected, but the frame still needs a defined background. The caches are
        // not aged on this path either.
        if (cam is null || width <= 0 || height <= 0)
        {
            RL.ClearBackground(ToRl(RenderSettings.SkyHorizon));
            Stats = stats;
            return;
        }

        // Must come before the projection matrix is read, or the picture would be stretched to the
        // previous window's shape.
        cam.Aspect = (float)width / height;
        bool post = PostProcessStack.Resolve(cam, out var look);
        var sun = RenderWorld.Sun;
        bool shadows = sun is not null && sun.Shadows && QualitySettings.ShadowsEnabled;
        stats.PostProcessing = post;
        stats.Shadows = shadows;
        // Taken before the shadow pass, as that pass can be the first to upload a mesh; the
        // difference at the end then covers the whole frame.
        int uploadsBefore = _meshes.UploadCount;
        // Runs before the scene target is bound, because leaving a raylib texture mode returns to
        // the window's framebuffer; shadows drawn later would unbind the scene target.
        if (shadows)
        {
            stats.ShadowCasters = RenderShadowMap(sun!, cam);
        }

        if (post)
        {
            EnsureSceneTarget(width, height);
            RL.BeginTextureMode(_sceneTarget);
        }

        RL.ClearBackground(ToRl(cam.Clear == CameraClear.Sky ? RenderSettings.SkyHorizon : cam.BackgroundColor));
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        // Matrices here follow the row-vector order of System.Numerics, view first and then
        // projection. They are transposed only where they are handed to raylib.
        var viewProj = view * proj;
        var frustum = Frustum.FromViewProjection(viewProj);
        Begin3D(view, proj);
        SetFrameUniforms(cam, sun, shadows);
        DrawOpaque(cam, frustum, ref stats);
        // Outlines precede the sky because the hulls write depth, so the sky quad then fails the
        // depth test where ink was drawn.
        if (QualitySettings.IsFeatureActive(RendererData.Outline))
        {
            DrawOutlines(frustum, viewProj);
        }

        if (cam.Clear == CameraClear.Sky)
        {
            DrawSky(cam, sun, width, height, view, proj);
        }

        // See-through surfaces must follow the sky: they write no depth, so a sky drawn afterwards
        // would cover them wherever nothing solid stands behind.
        DrawTransparent(ref stats);
        DrawEffects(cam, frustum, ref stats);
        End3D();

        if (post)
        {
            RL.EndTextureMode();
            DrawPost(look, width, height);
        }

        stats.MeshUploads = _meshes.UploadCount - uploadsBefore;
        stats.BoneUploads = _boneUploads;
        // Ages both caches once for each drawn frame, after the last pass that could still use a
        // mesh.
        _meshes.EndFrame();
        ForgetUnusedBakes();
        stats.SubmitMicroseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMicroseconds;
        Stats = stats;
    }

    /// <summary>
    /// A second call returns at once. The GPU objects are released through raylib, so the window
    /// and its GL context must still be open.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _meshes.Dispose();
        _textures.Dispose();
        if (_sceneTarget.Id != 0)
        {
            RL.UnloadRenderTexture(_sceneTarget);
        }

        ReleaseShadowMap();

        // The materials own nothing but their map arrays; the shaders are unloaded once here.
        RL.MemFree(_litMaterial.Maps);
        RL.MemFree(_depthMaterial.Maps);
        RL.MemFree(_outlineMaterial.Maps);
        RL.UnloadShader(_lit);
        RL.UnloadShader(_depth);
        RL.UnloadShader(_outline);
        RL.UnloadShader(_effect);
        RL.UnloadShader(_sky);
        RL.UnloadShader(_post);
    }

    /// <summary>Switches raylib to 3D with our own matrices (raylib wants them transposed: column vectors).</summary>
    private static void Begin3D(Matrix4x4 view, Matrix4x4 proj)
    {
        // The camera passed here only gets raylib into its 3D mode; both of its matrices are
        // replaced just below. The flush between makes quads queued earlier draw with the matrices
        // they were meant for.
        RL.BeginMode3D(new Camera3D { Position = Vector3.UnitZ, Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The flush comes first so that queued quads still draw with our matrices; EndMode3D then puts
    /// raylib's 2D projection back. Culling and depth writes are switched on again whatever the
    /// passes left behind.
    /// </summary>
    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
    }

    /// <summary>
    /// The sky goes in after the opaque world as a quad at the far plane, so with the depth
    /// test only uncovered pixels run its shader.
    /// </summary>
    private void DrawSky(EngineCamera cam, Light? sun, int width, int height, Matrix4x4 view, Matrix4x4 proj)
    {
        var t = cam.Transform;
        // Half the vertical field of view in radians: degrees × π / 180 / 2. For 60° this is tan
        // 30° ≈ 0.577, and at an aspect of 16:9 the horizontal half is about 1.026.
        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        SetVec2(_sky, "resolution", new Vector2(width, height));
        SetVec3(_sky, "camForward", t.Forward);
        SetVec3(_sky, "camRight", t.Right);
        SetVec3(_sky, "camUp", t.Up);
        SetVec2(_sky, "tanHalf", new Vector2(tanY * cam.Aspect, tanY));
        SetVec3(_sky, "skyTop", ToVec3(RenderSettings.SkyTop));
        SetVec3(_sky, "skyHorizon", ToVec3(RenderSettings.SkyHorizon));
        SetVec3(_sky, "skyBottom", ToVec3(RenderSettings.SkyBottom));
        SetVec3(_sky, "sunDir", sun?.Direction ?? -Vector3.UnitY);
        // Intensity is capped for the sky alone: a sun of intensity 3 still lights meshes at 3 but
        // reaches the sky program at 1.5.
        SetVec3(_sky, "sunColor", sun is null ? Vector3.Zero : ToVec3(sun.Color) * MathF.Min(sun.Intensity, 1.5f));
        Rlgl.DrawRenderBatchActive();
        // With identity matrices the corners below are already clip coordinates, so −1 to 1 covers
        // the whole view.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginShaderMode(_sky);
        // Just short of the far plane: close enough to lie behind solid geometry, yet nearer than
        // the cleared depth of 1, so uncovered pixels pass the depth test.
        const float FarDepth = 0.99999f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(-1f, -1f, FarDepth);
        Rlgl.Vertex3f(1f, -1f, FarDepth);
        Rlgl.Vertex3f(1f, 1f, FarDepth);
        Rlgl.Vertex3f(-1f, 1f, FarDepth);
        Rlgl.End();
        // Flushes the queued quad while the identity matrices and the disabled depth writes still
        // hold; restoring them earlier would draw the sky wrongly.
        RL.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The camera's matrices go back because the transparent and effect passes follow within
        // the same 3D mode.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>
    /// Sends what stays the same for all draws of the frame to the lit and effect programs. With
    /// shadows on it reads _shadowSize, _shadowDepth and _lightViewProj, so RenderShadowMap must
    /// have run first.
    /// </summary>
    private void SetFrameUniforms(EngineCamera cam, Light? sun, bool shadows)
    {
        // Makes the first surface of the frame send its uniforms even if it equals the last one of
        // the previous frame.
        _surfaceValid = false;
        var l = _litLoc;
        SetVec3(_lit, l.ViewPos, cam.Transform.Position);
        SetVec3(_lit, l.SunDir, sun?.Direction ?? -Vector3.UnitY);
        SetVec3(_lit, l.SunColor, sun is null ? Vector3.Zero : ToVec3(sun.Color) * sun.Intensity);
        SetVec3(_lit, l.AmbSky, ToVec3(RenderSettings.AmbientSky) * RenderSettings.AmbientIntensity);
        SetVec3(_lit, l.AmbGround, ToVec3(RenderSettings.AmbientGround) * RenderSettings.AmbientIntensity);
        // The arrays are sent at full length, and slots past this count can hold lights from
        // earlier frames; the count sent below tells how many are current.
        int points = GatherPointLights(cam.Transform.Position);
        fixed (Vector4* p = _pointPos)
        {
            RL.SetShaderValueV(_lit, l.PointPos, p, ShaderUniformDataType.Vec4, ShaderSources.MaxPointLights);
        }

        fixed (Vector4* p = _pointColor)
        {
            RL.SetShaderValueV(_lit, l.PointColor, p, ShaderUniformDataType.Vec4, ShaderSources.MaxPointLights);
        }

        SetInt(_lit, l.PointCount, points);
        var fog = new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.Fog ? 1f : 0f);
        SetVec3(_lit, l.FogParams, fog);
        SetVec3(_lit, l.FogColor, ToVec3(RenderSettings.FogColor));
        SetVec3(_effect, "fogParams", fog);
        SetVec3(_effect, "fogColor", ToVec3(RenderSettings.FogColor));
        SetVec3(_effect, "viewPos", cam.Transform.Position);
        if (shadows)
        {
            // The width of one shadow texel in world units: a distance of 64 over a 2048 map gives
            // 0.03125. The third value sent is the same step in texture coordinates, 1 / 2048.
            float texel = RenderSettings.ShadowDistance / _shadowSize;
            // The strength is kept at 0.001 or more, so it differs from the zero vector that the
            // branch without shadows sends.
            SetVec3(_lit, l.ShadowParams, new Vector3(Math.Clamp(RenderSettings.ShadowStrength, 0.001f, 1f), texel, 1f / _shadowSize));
            RL.SetShaderValueMatrix(_lit, l.LightVP, Matrix4x4.Transpose(_lightViewProj));
            SetInt(_lit, l.ShadowMap, ShadowTextureSlot);
            SetInt(_lit, l.ShadowTaps, Math.Clamp(QualitySettings.Current.ShadowFilterTaps, 1, 7));
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(_shadowDepth);
            // Back to unit 0, so that later texture binds do not replace the shadow depth.
            Rlgl.ActiveTextureSlot(0);
        }
        else
        {
            SetVec3(_lit, l.ShadowParams, Vector3.Zero);
        }
    }

    /// <summary>The up-to-four enabled point lights nearest the eye.</summary>
    private int GatherPointLights(Vector3 eye)
    {
        // Fills the slots in list order, then lets a nearer light push out the farthest one held.
        // The slots end up unsorted. Distances stay squared, as only their order matters.
        int n = 0;
        var lights = RenderWorld.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type != LightType.Point || light.Intensity <= 0f || light.Range <= 0f)
            {
                continue;
            }

            var pos = light.Transform.Position;
            float score = Vector3.DistanceSquared(pos, eye);
            int slot = n;
            if (n == ShaderSources.MaxPointLights)
            {
                slot = -1;
                // Looks for the farthest held light that is still farther than the new one. With
                // held scores 4, 9, 25, 16 and a new score of 10, slot 2 (25) is chosen and 16
                // does not displace it; a new score of 30 finds no slot and the light is skipped.
                for (int k = 0; k < n; k++)
                {
                    if (_pointScore[k] > score && (slot < 0 || _pointScore[k] > _pointScore[slot]))
                    {
                        slot = k;
                    }
                }

                if (slot < 0)
                {
                    continue;
                }
            }
            else
            {
                n++;
            }

            _pointScore[slot] = score;
            _pointPos[slot] = new Vector4(pos, light.Range);
            _pointColor[slot] = new Vector4(ToVec3(light.Color) * light.Intensity, 1f);
        }

        return n;
    }

    /// <summary>
    /// Draws solid meshes at once and queues the see-through ones, resetting that queue first.
    /// Distances are measured to the centre of the bounds, so large overlapping transparent meshes
    /// are ordered only roughly.
    /// </summary>
    private void DrawOpaque(EngineCamera cam, Frustum frustum, ref RenderStats stats)
    {
        _transparentCount = 0;
        var eye = cam.Transform.Position;

        // People go in before the scenery around and behind them, and each one's clothes before
        // the skin they cover (a body's layers enable after it, so the list is walked from its
        // end): what the depth test then hides is never shaded, where drawn the other way round
        // the covered skin and ground would each be lit and then painted over.
        var skinned = RenderWorld.SkinnedMeshRenderers;
        for (int i = skinned.Count - 1; i >= 0; i--)
        {
            var r = skinned[i];
            var bounds = r.WorldBounds;
            var pass = Sort(r.Mesh, r.Material, bounds, frustum, ref stats);
            if (pass == OpaquePass.Transparent)
            {
                AddTransparent(new DrawItem(null, r, Vector3.DistanceSquared(bounds.Center, eye)));
            }
            else if (pass == OpaquePass.Draw)
            {
                DrawSkinned(r, r.Material!);
                stats.MeshesDrawn++;
                stats.SkinnedDrawn++;
            }
        }

        var list = RenderWorld.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var bounds = r.WorldBounds;
            var pass = Sort(r.Mesh, r.Material, bounds, frustum, ref stats);
            if (pass == OpaquePass.Transparent)
            {
                AddTransparent(new DrawItem(r, null, Vector3.DistanceSquared(bounds.Center, eye)));
            }
            else if (pass == OpaquePass.Draw)
            {
                DrawRenderer(r, r.Material!);
                stats.MeshesDrawn++;
            }
        }
    }

    /// <summary>
    /// What Sort decides for one renderer in the camera's view; the shadow and outline passes apply
    /// their own tests.
    /// </summary>
    private enum OpaquePass
    {
        Skip,
        Transparent,
        Draw,
    }

    // One rule for plain and skinned renderers alike: what is culled is counted, what shows
    // through is sorted later, the rest is drawn now.
    private static OpaquePass Sort(EngineMesh? mesh, EngineMaterial? m, Brackwater.Engine.Physics.Bounds bounds, Frustum frustum, ref RenderStats stats)
    {
        // A renderer without a mesh or material is passed over without being counted as culled.
        // This check is also what allows the callers to use Material and Mesh as non-null
        // afterwards.
        if (mesh is null || m is null)
        {
            return OpaquePass.Skip;
        }

        if (!frustum.Intersects(bounds))
        {
            stats.MeshesCulled++;
            return OpaquePass.Skip;
        }

        // An opacity of 0.9995 on a material not marked transparent still draws as solid, 0.5
        // waits for the sorted pass, and 0.001 or less is not drawn at all, even when the material
        // is marked transparent.
        if (m.Transparent || m.Opacity < 0.999f)
        {
            return m.Opacity <= 0.001f ? OpaquePass.Skip : OpaquePass.Transparent;
        }

        return OpaquePass.Draw;
    }

    private void AddTransparent(DrawItem item)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
        }

        _transparent[_transparentCount++] = item;
    }

    private void DrawTransparent(ref RenderStats stats)
    {
        if (_transparentCount == 0)
        {
            return;
        }

        // Blending depends on what is already in the picture, so the farthest surface goes first.
        // The sort is not stable: surfaces at equal distance may come out in either order.
        _transparent.AsSpan(0, _transparentCount).Sort(FarthestFirst);
        Rlgl.DrawRenderBatchActive();
        // Depth writes are off so that one see-through surface does not hide another; the depth
        // test stays on, so solid ones still cover them.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            var item = _transparent[i];
            if (item.Renderer is { } r)
            {
                DrawRenderer(r, r.Material!);
            }
            else if (item.Skinned is { } k)
            {
                DrawSkinned(k, k.Material!);
                stats.SkinnedDrawn++;
            }

            // Clears the entry so the array, which outlives the frame, does not keep a removed
            // renderer alive.
            _transparent[i] = default;
        }

        Rlgl.EnableDepthMask();
        // Transparent draws count in MeshesDrawn too, added here in one step because DrawOpaque
        // counted only what it drew itself.
        stats.TransparentDrawn = _transparentCount;
        stats.MeshesDrawn += _transparentCount;
    }

    private void DrawRenderer(MeshRenderer r, EngineMaterial m)
    {
        // Plain meshes send a bone count of 0; otherwise the program would keep the count of the
        // last skinned draw.
        SetBones(_lit, _litBones, default);
        DrawSurface(_meshes.Get(r.Mesh!), m, r.ReceiveShadows, r.Transform.LocalToWorld);
    }

    /// <summary>
    /// The bone rows must match the mesh chosen: a baked mesh already has its pose in its vertices,
    /// so it goes with no rows and is not bent a second time.
    /// </summary>
    private void DrawSkinned(SkinnedMeshRenderer r, EngineMaterial m)
    {
        var mesh = PoseForDraw(r, out bool bent);
        SetBones(_lit, _litBones, bent ? r.SkinRows : default);
        DrawSurface(_meshes.Get(mesh), m, r.ReceiveShadows, r.Transform.LocalToWorld);
    }

    /// <summary>
    /// Shared by plain and skinned draws once the bones are set. An empty mesh has no parts and
    /// returns before any state is touched.
    /// </summary>
    private void DrawSurface(RlMesh[] parts, EngineMaterial m, bool receiveShadows, Matrix4x4 localToWorld)
    {
        if (parts.Length == 0)
        {
            return;
        }

        var tex = _textures.Get(m.Texture) ?? _white;
        var color = m.Color;
        // Opacity replaces the colour's own alpha and is not multiplied with it: a colour alpha of
        // 0.5 with opacity 1 draws at 1.
        color.a = m.Opacity;
        // Texture and colour travel in the material, which DrawMesh sends with each call, so they
        // are left out of the comparison below. Maps is a pointer, so this writes to the one array
        // that _litMaterial keeps.
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        // Neighbouring draws mostly share these; every uniform write costs a driver state change.
        var surface = new SurfaceUniforms(m.Tiling, m.Offset, m.Unlit ? 1f : 0f, m.Smoothness, receiveShadows ? 1f : 0f);
        if (!_surfaceValid || surface != _surface)
        {
            var l = _litLoc;
            SetVec2(_lit, l.Tiling, surface.Tiling);
            SetVec2(_lit, l.UvOffset, surface.Offset);
            SetFloat(_lit, l.Unlit, surface.Unlit);
            SetFloat(_lit, l.Smoothness, surface.Smoothness);
            SetFloat(_lit, l.ReceiveShadows, surface.ReceiveShadows);
            _surface = surface;
            _surfaceValid = true;
        }
        var model = Matrix4x4.Transpose(localToWorld);
        // A mesh too large for 16-bit indices comes as several parts, all placed by the same
        // matrix.
        for (int p = 0; p < parts.Length; p++)
        {
            RL.DrawMesh(parts[p], _litMaterial, model);
        }
    }

    /// <summary>
    /// The mesh to draw for a skinned renderer and whether the GPU bends it: its own mesh, to
    /// go with the pose's <see cref="SkinnedMeshRenderer.SkinRows"/>, or its CPU bake.
    /// </summary>
    private EngineMesh PoseForDraw(SkinnedMeshRenderer r, out bool bent)
    {
        var mesh = r.Mesh!;
        int needed = r.SkinMatrixCount;
        bent = false;
        // A mesh without weights, or a renderer without bones, is drawn in its rest shape, like a
        // plain one.
        if (!mesh.IsSkinned || r.Bones.Length == 0)
        {
            return mesh;
        }

        // More bones than the program's array can hold would not fit its uniforms, so such rigs
        // take the CPU path. The result stays within one frame's bake whichever pass asks first.
        if (DrawSkinnedAsBaked || needed > ShaderSources.MaxBones)
        {
            return Baked(r, needed);
        }

        bent = true;
        return mesh;
    }

    /// <summary>The renderer's pose baked on the CPU, once per frame however many passes draw it.</summary>
    private EngineMesh Baked(SkinnedMeshRenderer r, int needed)
    {
        // The warning sits with the creation of the entry, so it does not repeat every frame; a
        // rig that was dropped after long disuse warns again when it returns.
        if (!_bakes.TryGetValue(r, out var bake))
        {
            bake = new BakedSkin(new EngineMesh(r.Mesh!.Name + " (baked)"));
            _bakes[r] = bake;
            if (needed > ShaderSources.MaxBones)
            {
                Log.Warning($"'{r.Object.Name}' uses {needed} bones, more than the {ShaderSources.MaxBones} one GPU draw takes; it is skinned on the CPU");
            }
        }

        // The shadow, lit and outline passes of one frame see the same frame number, so only the
        // first of them pays for the bake.
        if (bake.Frame != _frame)
        {
            r.BakeMesh(bake.Mesh);
            bake.Frame = _frame;
        }

        return bake.Mesh;
    }

    /// <summary>
    /// The counter advances even when there are no bakes, since Baked compares against it to tell a
    /// new frame.
    /// </summary>
    private void ForgetUnusedBakes()
    {
        _frame++;
        if (_bakes.Count == 0)
        {
            return;
        }

        foreach (var (r, bake) in _bakes)
        {
            // A bake made in frame 100 survives at 700 (700 − 100 = 600) and goes at 701. Dropping
            // it frees only this reference; the GPU copy goes when the mesh cache finds it unused.
            if (_frame - bake.Frame > 600)
            {
                _staleBakes.Add(r);
            }
        }

        for (int i = 0; i < _staleBakes.Count; i++)
        {
            _bakes.Remove(_staleBakes[i]);
        }

        _staleBakes.Clear();
    }

    /// <summary>
    /// Sends a pose's bone rows (or none) to a program, unless the program holds those very
    /// rows already: a body and the clothes on it share one skeleton and one pose, and every
    /// upload costs the driver a copy and a state change.
    /// </summary>
    private void SetBones(Shader shader, BoneSlots slots, ReadOnlySpan<Vector4> rows)
    {
        // Each bone takes three Vector4 rows, so 24 bones arrive as 72 rows. An empty span gives 0
        // bones, which sends only the count and leaves the uploaded rows in place.
        int bones = rows.Length / 3;
        // The count is compared first and then every row by value. After a plain draw the count is
        // 0, so the same pose is sent again even though Held still has it: skinned, plain, skinned
        // costs two uploads.
        if (bones > 0 && !(slots.Current == bones && rows.SequenceEqual(slots.Held.AsSpan(0, rows.Length))))
        {
            fixed (Vector4* p = rows)
            {
                RL.SetShaderValueV(shader, slots.Rows, p, ShaderUniformDataType.Vec4, rows.Length);
            }

            // Held must mirror the upload for the next comparison. It has room for MaxBones × 3
            // rows, and CopyTo throws on more; PoseForDraw sends larger rigs to the bake instead.
            rows.CopyTo(slots.Held);
            _boneUploads++;
        }

        if (slots.Current != bones)
        {
            SetInt(shader, slots.Count, bones);
            slots.Current = bones;
        }
    }

    /// <summary>Inverted hull: the mesh pushed out along its normals, only its back faces drawn, in a dark ink.</summary>
    private void DrawOutlines(Frustum frustum, Matrix4x4 viewProj)
    {
        bool any = false;
        var list = RenderWorld.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // The same threshold as in Sort for opacity, but without its test of the Transparent
            // flag. Skipped renderers are not counted, so culling figures come from the main pass
            // alone.
            if (!r.Outline || r.Mesh is null || r.Material is null || r.Material.Opacity < 0.999f || !frustum.Intersects(r.WorldBounds))
            {
                continue;
            }

            // State changes only once something needs an outline, so a view without any leaves
            // culling and uniforms alone. The skinned loop shares the flag and does not start
            // twice.
            if (!any)
            {
                any = true;
                BeginOutlines(viewProj);
            }

            SetBones(_outline, _outlineBones, default);
            DrawParts(_meshes.Get(r.Mesh), _outlineMaterial, r.Transform.LocalToWorld);
        }

        var skinned = RenderWorld.SkinnedMeshRenderers;
        for (int i = 0; i < skinned.Count; i++)
        {
            var r = skinned[i];
            if (!r.Outline || r.Mesh is null || r.Material is null || r.Material.Opacity < 0.999f || !frustum.Intersects(r.WorldBounds))
            {
                continue;
            }

            if (!any)
            {
                any = true;
                BeginOutlines(viewProj);
            }

            var mesh = PoseForDraw(r, out bool bent);
            SetBones(_outline, _outlineBones, bent ? r.SkinRows : default);
            DrawParts(_meshes.Get(mesh), _outlineMaterial, r.Transform.LocalToWorld);
        }

        if (any)
        {
            // Culling returns to back faces (1) for the passes that follow; left at front faces
            // they would show the insides of meshes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
        }
    }

    /// <summary>
    /// Called before the first outline of a frame. The view-projection changes with the camera, so
    /// it is sent anew each time. Cull face 0 drops front faces, leaving the far side of the
    /// widened hull as a rim around the mesh.
    /// </summary>
    private void BeginOutlines(Matrix4x4 viewProj)
    {
        Rlgl.DrawRenderBatchActive();
        RL.SetShaderValueMatrix(_outline, Loc(_outline, "viewProj"), Matrix4x4.Transpose(viewProj));
        SetFloat(_outline, Loc(_outline, "outlineWidth"), 0.03f);
        SetVec4(_outline, Loc(_outline, "outlineColor"), new Vector4(0.12f, 0.1f, 0.12f, 1f));
        Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// For the depth and outline passes, which take one fixed material and need none of the surface
    /// settings of DrawSurface.
    /// </summary>
    private static void DrawParts(RlMesh[] parts, Raylib_cs.Material material, Matrix4x4 localToWorld)
    {
        var model = Matrix4x4.Transpose(localToWorld);
        for (int p = 0; p < parts.Length; p++)
        {
            RL.DrawMesh(parts[p], material, model);
        }
    }

    /// <summary>
    /// Lines and particles go through raylib's quad queue with one program. Lines come first, then
    /// alpha particles, then additive ones; within a group they keep list order and are not sorted
    /// by distance.
    /// </summary>
    private void DrawEffects(EngineCamera cam, Frustum frustum, ref RenderStats stats)
    {
        var lines = RenderWorld.Lines;
        var particles = RenderWorld.Particles;
        if (lines.Count == 0 && particles.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        // Ribbons and billboards are flat and may be seen from either side. With depth writes off
        // they do not cut into each other, while solid meshes still hide them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginShaderMode(_effect);
        SetFloat(_effect, "additive", 0f);
        var eye = cam.Transform.Position;
        for (int i = 0; i < lines.Count; i++)
        {
            if (DrawLine(lines[i], eye))
            {
                stats.Lines++;
            }
        }

        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        // Pass 0 takes the alpha effects and pass 1 the additive ones, so the blend mode changes
        // at most once in each pass.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool started = false;
            for (int i = 0; i < particles.Count; i++)
            {
                var fx = particles[i];
                if (fx.Additive != additive || fx.ParticleCount == 0)
                {
                    continue;
                }

                if (!started)
                {
                    started = true;
                    // Queued quads read uniforms only when they are drawn. Without this flush the
                    // ribbons, or the alpha particles, would be drawn with the additive value set
                    // next.
                    Rlgl.DrawRenderBatchActive();
                    SetFloat(_effect, "additive", additive ? 1f : 0f);
                    RL.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                }

                stats.Particles += DrawParticles(fx, frustum, right, up);
            }

            if (started)
            {
                RL.EndBlendMode();
            }
        }

        RL.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Rebuilds the shared ribbon buffer to face the eye, so its contents last only until the next
    /// line. Fewer than four vertices make no quad, and the line is then not counted.
    /// </summary>
    private bool DrawLine(LineRenderer line, Vector3 eye)
    {
        line.BuildRibbon(eye, _ribbon);
        int n = _ribbon.VertexCount;
        if (n < 4)
        {
            return false;
        }

        var tex = _textures.Get(line.Material?.Texture) ?? _white;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Vertices come in pairs across the ribbon, and neighbouring quads share a pair. With 6
        // vertices v takes 0 and 2, giving 0, 1, 3, 2 and 2, 3, 5, 4; the swapped last two walk
        // around the quad's edge where plain order would cross it.
        for (int v = 0; v + 3 < n; v += 2)
        {
            Vertex(v);
            Vertex(v + 1);
            Vertex(v + 3);
            Vertex(v + 2);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    private void Vertex(int i)
    {
        var c = _ribbon.Colors[i];
        var uv = _ribbon.UVs[i];
        var p = _ribbon.Positions[i];
        Rlgl.Color4f(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Builds a camera-facing square for each visible particle from the camera's right and up
    /// vectors, and returns how many were drawn, not how many are alive.
    /// </summary>
    private int DrawParticles(ParticleEffect fx, Frustum frustum, Vector3 right, Vector3 up)
    {
        var tex = _textures.Get(fx.Texture) ?? _white;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        int drawn = 0;
        foreach (ref readonly var p in fx.Particles)
        {
            float h = p.Size * 0.5f;
            // The corners lie at h × √2 ≈ 1.414 h from the centre, so a radius of 1.5 h encloses
            // the whole square: at size 2 the corners are 1.414 away and the test uses 1.5. Nearly
            // invisible particles are left out as well.
            if (p.Color.a <= 0.002f || !frustum.Intersects(p.Position, h * 1.5f))
            {
                continue;
            }

            var r = right * h;
            var u = up * h;
            Rlgl.Color4f(p.Color.r, p.Color.g, p.Color.b, p.Color.a);
            // Lower corners take v = 1 and upper ones v = 0, so the texture's first row ends up at
            // the top of the billboard.
            Corner(p.Position - r - u, 0f, 1f);
            Corner(p.Position + r - u, 1f, 1f);
            Corner(p.Position + r + u, 1f, 0f);
            Corner(p.Position - r + u, 0f, 0f);
            drawn++;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        return drawn;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Draws the finished scene texture over the window. EndTextureMode must come first, as a
    /// texture cannot be sampled dependably while it is still the render target.
    /// </summary>
    private void DrawPost(in PostProcessLook look, int width, int height)
    {
        SetFloat(_post, "exposure", look.Exposure);
        SetFloat(_post, "contrast", look.Contrast);
        SetFloat(_post, "saturation", look.Saturation);
        SetVec3(_post, "colorFilter", ToVec3(look.ColorFilter));
        SetVec3(_post, "vignette", new Vector3(look.VignetteIntensity, look.VignetteSmoothness, 0f));
        SetVec3(_post, "vignetteColor", ToVec3(look.VignetteColor));
        SetVec2(_post, "resolution", new Vector2(width, height));
        RL.BeginShaderMode(_post);

        // Render textures are stored bottom-up; a negative source height turns them upright.
        RL.DrawTextureRec(_sceneTarget.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, RlColor.White);
        RL.EndShaderMode();
    }

    /// <summary>
    /// Renders depth from the sun over a square of <see cref="RenderSettings.ShadowDistance"/>
    /// around the view, its centre snapped to whole texels so shadow edges do not crawl as the
    /// camera moves. Returns the number of casters drawn.
    /// </summary>
    private int RenderShadowMap(Light sun, EngineCamera cam)
    {
        // The size is bounded before it reaches EnsureShadowMap, and the extent below is at least
        // 1, so the texel size can be neither zero nor negative.
        int size = Math.Clamp(QualitySettings.Current.ShadowResolution, 256, 8192);
        EnsureShadowMap(size);
        float extent = MathF.Max(RenderSettings.ShadowDistance, 1f);
        var dir = MathX.SafeNormalize(sun.Direction);
        // A sun without a usable direction shines straight down, since a zero vector gives no
        // rotation.
        if (dir == Vector3.Zero)
        {
            dir = -Vector3.UnitY;
        }

        // The up vector must not be parallel to the view direction, or the rotation is undefined;
        // a nearly vertical sun therefore uses Z.
        var rot = MathX.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // The square is pushed ahead of the camera by 0.4 of its width, so most of the map covers
        // what is in view and a smaller part what lies behind.
        var center = cam.Transform.Position + (cam.Transform.Forward * (extent * 0.4f));
        var baseView = EngineCamera.BuildView(Vector3.Zero, rot);
        var c = Vector3.Transform(center, baseView);
        float texel = extent / size;
        // Rounds down to a texel border in light space. With an extent of 64 and a size of 2048 a
        // texel is 0.03125, so c.X = 1.05 is 33.6 texels and becomes 33 × 0.03125 = 1.03125.
        float sx = MathF.Floor(c.X / texel) * texel;
        float sy = MathF.Floor(c.Y / texel) * texel;
        float depthRange = extent * 2f;
        // Moves the light's eye back so the centre lies midway through the depth range. For an
        // extent of 64 the centre is at view z −128 and the far plane at 256, which leaves room
        // for casters between the sun and the square.
        var view = baseView * Matrix4x4.CreateTranslation(-sx, -sy, -(c.Z + depthRange));
        var proj = EngineCamera.Orthographic(extent, extent, 0.05f, depthRange * 2f);
        _lightViewProj = view * proj;
        // Casters are tested against the light's own frustum, as something outside the camera's
        // view can still throw a shadow into it.
        var frustum = Frustum.FromViewProjection(_lightViewProj);

        // There is no colour texture, only depth; its entry still needs the width and height
        // because BeginTextureMode sets the viewport from them.
        var target = new RenderTexture2D
        {
            Id = _shadowFbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = _shadowDepth, Width = size, Height = size, Mipmaps = 1 },
        };
        RL.BeginTextureMode(target);
        RL.ClearBackground(RlColor.White);
        Begin3D(view, proj);
        int casters = 0;
        var list = RenderWorld.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // See-through materials throw no shadow, whether flagged as transparent or below the
            // opacity limit.
            if (!r.CastShadows || r.Mesh is null || r.Material is null || r.Material.Transparent || r.Material.Opacity < 0.999f)
            {
                continue;
            }

            if (!frustum.Intersects(r.WorldBounds))
            {
                continue;
            }

            SetBones(_depth, _depthBones, default);
            DrawParts(_meshes.Get(r.Mesh), _depthMaterial, r.Transform.LocalToWorld);
            casters++;
        }

        var skinned = RenderWorld.SkinnedMeshRenderers;
        for (int i = 0; i < skinned.Count; i++)
        {
            var r = skinned[i];
            if (!r.CastShadows || r.Mesh is null || r.Material is null || r.Material.Transparent || r.Material.Opacity < 0.999f
                || !frustum.Intersects(r.WorldBounds))
            {
                continue;
            }

            // A caster must be drawn in the same pose as in the lit pass, or its shadow would not
            // match it. A bake made here is reused there.
            var mesh = PoseForDraw(r, out bool bent);
            SetBones(_depth, _depthBones, bent ? r.SkinRows : default);
            DrawParts(_meshes.Get(mesh), _depthMaterial, r.Transform.LocalToWorld);
            casters++;
        }

        End3D();
        RL.EndTextureMode();
        return casters;
    }

    /// <summary>
    /// Keeps the framebuffer while the size is unchanged. A new size frees the old pair first and
    /// builds both anew, so _shadowSize always describes the texture in use.
    /// </summary>
    private void EnsureShadowMap(int size)
    {
        if (_shadowSize == size && _shadowFbo != 0)
        {
            return;
        }

        ReleaseShadowMap();
        _shadowFbo = Rlgl.LoadFramebuffer();
        // The last argument asks for a texture and not a renderbuffer, since the lit program has
        // to sample the depth afterwards.
        _shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // An incomplete framebuffer is only reported; the size is still recorded, so the warning
        // is not repeated each frame.
        if (!Rlgl.FramebufferComplete(_shadowFbo))
        {
            Log.Warning("shadow map framebuffer is incomplete on this GL driver");
        }

        Rlgl.DisableFramebuffer();
        _shadowSize = size;
    }

    /// <summary>
    /// Each id is tested and then zeroed, so this also works before any shadow map exists, and the
    /// zeroed size makes the next EnsureShadowMap build again.
    /// </summary>
    private void ReleaseShadowMap()
    {
        if (_shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowFbo);
            _shadowFbo = 0;
        }

        if (_shadowDepth != 0)
        {
            Rlgl.UnloadTexture(_shadowDepth);
            _shadowDepth = 0;
        }

        _shadowSize = 0;
    }

    /// <summary>
    /// Matches the target to the size passed to Render, so the post pass copies pixel for pixel; it
    /// is made only once post processing is first used.
    /// </summary>
    private void EnsureSceneTarget(int width, int height)
    {
        if (_sceneTarget.Id != 0 && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height)
        {
            return;
        }

        if (_sceneTarget.Id != 0)
        {
            RL.UnloadRenderTexture(_sceneTarget);
        }

        _sceneTarget = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte, and the clamp catches colours outside
    /// 0..1: 0.5 gives 128, 1.2 gives 306 and then 255, −0.2 gives 0.
    /// </summary>
    internal static RlColor ToRl(Color c) =>
        new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    private static Vector3 ToVec3(Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// The address of v can be taken without pinning because a by-value parameter lives on the
    /// stack; raylib reads it during the call.
    /// </summary>
    private static void SetFloat(Shader s, int loc, float v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);

    private static void SetInt(Shader s, int loc, int v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);

    private static void SetVec2(Shader s, int loc, Vector2 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);

    private static void SetVec3(Shader s, int loc, Vector3 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int loc, Vector4 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);

    private void SetFloat(Shader s, string name, float v) => SetFloat(s, Loc(s, name), v);

    private void SetVec2(Shader s, string name, Vector2 v) => SetVec2(s, Loc(s, name), v);

    private void SetVec3(Shader s, string name, Vector3 v) => SetVec3(s, Loc(s, name), v);

    /// <summary>Uniform locations by shader and name, looked up once: the lookup itself marshals a string.</summary>
    private int Loc(Shader s, string name)
    {
        // The shader id is part of the key because the same name, such as viewPos or fogColor, has
        // its own location in each program. A name that is not found is remembered as −1 like any
        // other result.
        var key = (s.Id, name);
        if (!_locations.TryGetValue(key, out int loc))
        {
            loc = RL.GetShaderLocation(s, name);
            _locations[key] = loc;
        }

        return loc;
    }

    /// <summary>
    /// Being a record struct it compares by value, which is what lets DrawSurface skip a repeated
    /// upload with one test.
    /// </summary>
    private readonly record struct SurfaceUniforms(Vector2 Tiling, Vector2 Offset, float Unlit, float Smoothness, float ReceiveShadows);

    /// <summary>One transparent draw: a plain or a skinned renderer.</summary>
    private readonly record struct DrawItem(MeshRenderer? Renderer, SkinnedMeshRenderer? Skinned, float DistanceSquared);

    private sealed class BakedSkin(EngineMesh mesh)
    {
        public EngineMesh Mesh { get; } = mesh;

        /// <summary>
        /// Starts at −1, a number _frame does not take when counting up from 0, so a new entry is
        /// baked on first use.
        /// </summary>
        public int Frame { get; set; } = -1;
    }

    /// <summary>Where a program takes its bone rows and count, and the count it holds now.</summary>
    private sealed class BoneSlots(Shader s)
    {
        public int Rows { get; } = RL.GetShaderLocation(s, "boneRows");

        public int Count { get; } = RL.GetShaderLocation(s, "boneCount");

        /// <summary>
        /// Starts at −1 so that the first draw sends its count even when that is 0.
        /// </summary>
        public int Current { get; set; } = -1;

        /// <summary>The rows the program holds now (those of its last upload).</summary>
        public Vector4[] Held { get; } = new Vector4[ShaderSources.MaxBones * 3];
    }

    // A cached delegate: sorting through an IComparer would wrap it in a new one every frame.
    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    /// <summary>
    /// Looks up the lit program's uniforms once at construction. These are used for each frame or
    /// surface, so reading a property here also spares the dictionary search that Loc makes.
    /// </summary>
    private sealed class LitLocations
    {
        public LitLocations(Shader s)
        {
            Tiling = RL.GetShaderLocation(s, "tiling");
            UvOffset = RL.GetShaderLocation(s, "uvOffset");
            Unlit = RL.GetShaderLocation(s, "unlit");
            Smoothness = RL.GetShaderLocation(s, "smoothness");
            ReceiveShadows = RL.GetShaderLocation(s, "receiveShadows");
            ViewPos = RL.GetShaderLocation(s, "viewPos");
            SunDir = RL.GetShaderLocation(s, "sunDir");
            SunColor = RL.GetShaderLocation(s, "sunColor");
            AmbSky = RL.GetShaderLocation(s, "ambSky");
            AmbGround = RL.GetShaderLocation(s, "ambGround");
            PointPos = RL.GetShaderLocation(s, "pointPos");
            PointColor = RL.GetShaderLocation(s, "pointColor");
            PointCount = RL.GetShaderLocation(s, "pointCount");
            FogParams = RL.GetShaderLocation(s, "fogParams");
            FogColor = RL.GetShaderLocation(s, "fogColor");
            ShadowMap = RL.GetShaderLocation(s, "shadowMap");
            LightVP = RL.GetShaderLocation(s, "lightVP");
            ShadowParams = RL.GetShaderLocation(s, "shadowParams");
            ShadowTaps = RL.GetShaderLocation(s, "shadowTaps");
        }

        public int Tiling { get; }
        public int UvOffset { get; }
        public int Unlit { get; }
        public int Smoothness { get; }
        public int ReceiveShadows { get; }
        public int ViewPos { get; }
        public int SunDir { get; }
        public int SunColor { get; }
        public int AmbSky { get; }
        public int AmbGround { get; }
        public int PointPos { get; }
        public int PointColor { get; }
        public int PointCount { get; }
        public int FogParams { get; }
        public int FogColor { get; }
        public int ShadowMap { get; }
        public int LightVP { get; }
        public int ShadowParams { get; }
        public int ShadowTaps { get; }
    }
}
