/*
 * Measures what drawing the current scene costs when raylib does it with as little help as
 * possible. Run first copies each usable renderer's mesh parts, colour, texture, tiling and matrix
 * into parallel lists, then draws those lists frame after frame without looking at the scene
 * again, so objects and camera stay frozen. Warm-up frames come first and are not timed. Two
 * stopwatches then cover the measured frames: one the whole frame, the other just the issuing of
 * draws. A scene with a main camera must be loaded before the call.
 */
using System.Diagnostics;
using System.Numerics;
using Brackwater.Engine.Raylib.Rendering;
using Brackwater.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brackwater.RenderBench;

/// <summary>
/// The yardstick for the renderer's own cost: a plain raylib loop that draws a fixed list of
/// meshes with the same lit shader and the same per-draw uniforms, with no engine frame,
/// no culling, no sorting and no passes. Needs the window open.
/// </summary>
public static unsafe class BareMeshLoop
{
    /// <summary>
    /// Draws a snapshot of the enabled mesh renderers for <paramref name="frames"/> frames;
    /// returns microseconds per frame, and in <paramref name="submitMicroseconds"/> the part
    /// spent issuing the draws (before the frame is handed to the GPU).
    /// </summary>
    public static double Run(int frames, out double submitMicroseconds, int warmup = 30)
    {
        var cam = Engine.Rendering.Camera.Main ?? throw new InvalidOperationException("no camera in the scene");
        // These five lists run in parallel: index i is the same renderer in each, so an entry must
        // be added to all or none.
        var meshes = new List<Raylib_cs.Mesh[]>();
        var colors = new List<Raylib_cs.Color>();
        var textures = new List<Texture2D>();
        var tiling = new List<Vector2>();
        var models = new List<Matrix4x4>();
        // Both caches are disposed when the method returns, so the meshes and textures collected
        // below are for use inside this call.
        using var meshCache = new GpuMeshCache();
        using var textureCache = new GpuTextureCache();
        // Wraps rlgl's built-in white pixel. A material without a texture samples it, so its
        // colour comes through unchanged.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        for (int i = 0; i < RenderWorld.MeshRenderers.Count; i++)
        {
            var r = RenderWorld.MeshRenderers[i];
            if (r.Mesh is null || r.Material is null)
            {
                continue;
            }

            meshes.Add(meshCache.Get(r.Mesh));
            colors.Add(SceneRenderer.ToRl(r.Material.Color));
            textures.Add(textureCache.Get(r.Material.Texture) ?? white);
            tiling.Add(r.Material.Tiling);
            // System.Numerics keeps the translation in the fourth row and raylib in the fourth
            // column, hence the transpose here and for the view and projection below.
            models.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }

        var shader = RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        // DrawMesh finds the model and normal matrix uniforms through this table, so they are
        // bound by the names the shader uses.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(shader, "matNormal");
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        int locTiling = RL.GetShaderLocation(shader, "tiling");
        int locUnlit = RL.GetShaderLocation(shader, "unlit");
        int locSmooth = RL.GetShaderLocation(shader, "smoothness");
        int locView = RL.GetShaderLocation(shader, "viewPos");
        int locSunDir = RL.GetShaderLocation(shader, "sunDir");
        int locSunColor = RL.GetShaderLocation(shader, "sunColor");
        int locSky = RL.GetShaderLocation(shader, "ambSky");
        int locGround = RL.GetShaderLocation(shader, "ambGround");
        var sun = RenderWorld.Sun;
        var view = Matrix4x4.Transpose(cam.ViewMatrix);
        var proj = Matrix4x4.Transpose(cam.ProjectionMatrix);
        var eye = cam.Transform.Position;
        // Without a sun in the scene the light falls straight down.
        var sunDir = sun?.Direction ?? -Vector3.UnitY;
        var sunColor = new Vector3(1f, 0.96f, 0.88f);
        var sky = new Vector3(0.35f, 0.38f, 0.45f);
        var ground = new Vector3(0.23f, 0.2f, 0.18f);
        float unlit = 0f;
        float smooth = 0.2f;
        // Zero lifts raylib's frame cap; otherwise EndDrawing would wait and the wait would be
        // counted as frame time.
        RL.SetTargetFPS(0);
        var clock = new Stopwatch();
        var submit = new Stopwatch();
        // With a warm-up of 30 and 600 frames, f runs from 0 to 629 and the clock starts at 30.
        // Closing the window ends the loop early.
        for (int f = 0; f < warmup + frames && !RL.WindowShouldClose(); f++)
        {
            if (f == warmup)
            {
                clock.Start();
            }

            RL.BeginDrawing();
            if (f >= warmup)
            {
                submit.Start();
            }

            RL.ClearBackground(new Raylib_cs.Color(200, 220, 235, 255));
            // BeginMode3D is wanted for the state it sets, such as depth testing. Its camera is a
            // placeholder looking from +Z at the origin, and its matrices are replaced just below.
            RL.BeginMode3D(new Camera3D { Position = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
            // Flushes whatever is batched before the matrices change, so that it is not drawn with
            // the new ones.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            RL.SetShaderValue(shader, locView, &eye, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, locSunDir, &sunDir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, locSunColor, &sunColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, locSky, &sky, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, locGround, &ground, ShaderUniformDataType.Vec3);
            for (int i = 0; i < meshes.Count; i++)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[i];
                material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                var t = tiling[i];
                // Sent again for every mesh, even though unlit and smoothness hold the same value
                // throughout, so that each draw carries its full uniform cost.
                RL.SetShaderValue(shader, locTiling, &t, ShaderUniformDataType.Vec2);
                RL.SetShaderValue(shader, locUnlit, &unlit, ShaderUniformDataType.Float);
                RL.SetShaderValue(shader, locSmooth, &smooth, ShaderUniformDataType.Float);
                // One engine mesh can be held as several raylib meshes; all its parts share the
                // matrix and material.
                var parts = meshes[i];
                for (int p = 0; p < parts.Length; p++)
                {
                    RL.DrawMesh(parts[p], material, models[i]);
                }
            }

            RL.EndMode3D();
            // Stopping before EndDrawing keeps the buffer swap out of the submit time, while the
            // other clock still counts it. During warm-up the watch is not running and Stop does
            // nothing.
            submit.Stop();
            RL.EndDrawing();
        }

        clock.Stop();
        RL.UnloadShader(shader);
        // The floor of 1 covers a request for zero frames: neither watch ever starts, and both
        // results are 0 instead of a division by zero.
        submitMicroseconds = submit.Elapsed.TotalMicroseconds / Math.Max(1, frames);
        return clock.Elapsed.TotalMicroseconds / Math.Max(1, frames);
    }
}
