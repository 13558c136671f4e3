/*
 * Lays out a lawn, a block of figures in rows of ten, a sun and a camera in one pass. Each figure
 * gets a chain of four swinging bones whether or not it is skinned; the flag only decides which
 * renderer draws the one shared tube. Both settings therefore carry the same bones and swing
 * components, and a comparison shows the difference in drawing.
 */
using System.Numerics;
using Brackwater.Engine;
using Brackwater.Engine.Animation;
using Brackwater.Engine.Rendering;

namespace Brackwater.RenderBench;

/// <summary>
/// Rows of bending tubes of character size (about 6,000 vertices on four bones each) on a
/// lawn under the sun, for measuring skinned drawing: bent on the GPU, or the same mesh drawn
/// rigid for comparison. Independent of the game.
/// </summary>
public static class SkinDemo
{
    public static void BuildFigures(SceneBuilder b, int count, bool skinned)
    {
        var ground = new Material("ground") { Texture = "grass", Tiling = new Vector2(16, 16) };
        var lawn = b.CreateObject("Ground");
        var lawnRenderer = lawn.AddComponent<MeshRenderer>();
        lawnRenderer.Mesh = Primitives.Plane("ground", 200f);
        lawnRenderer.Material = ground;
        lawnRenderer.CastShadows = false;

        // The 4 and the 1.6 belong with the bone chain below: four bones, 1.6 / 4 = 0.4 apart.
        // Change them together, or the bends no longer match the mesh.
        var tube = Primitives.SkinnedTube("figure", 4, 1.6f, 0.2f, 125, 40);
        var mats = new[]
        {
            new Material("coral") { Color = Color.FromHex("#e9806e"), Smoothness = 0.45f },
            new Material("teal") { Color = Color.FromHex("#4fb3a9"), Smoothness = 0.6f },
            new Material("sand") { Color = Color.FromHex("#e8c47a"), Smoothness = 0.35f },
        };
        const int Columns = 10;
        for (int i = 0; i < count; i++)
        {
            int x = i % Columns;
            int z = i / Columns;
            var figure = b.CreateObject("Figure" + i);
            // Centres the ten columns on x 0, from -5.4 to 5.4. Figure 23 is column 3 of row 2, so
            // it stands at x -1.8, z 6.
            figure.Transform.LocalPosition = new Vector3((x - ((Columns - 1) / 2f)) * 1.2f, 0.2f, 3f + (z * 1.5f));
            var bones = new Transform[4];
            var parent = figure.Transform;
            for (int j = 0; j < bones.Length; j++)
            {
                var bone = b.CreateObject("Bone" + j);
                // Each bone hangs from the one before it, so a swing low in the chain carries all
                // the bones above.
                bone.Transform.SetParent(parent, false);
                bone.Transform.LocalPosition = j == 0 ? Vector3.Zero : new Vector3(0f, 0.4f, 0f);
                var swing = bone.AddComponent<BoneSwing>();
                swing.Axis = j % 2 == 0 ? MathX.Forward : MathX.Right;
                swing.Amplitude = j == 0 ? 15f : 35f;
                // Period and phase depend only on the figure's index: neighbours move out of step,
                // yet each run has the same settings.
                swing.Period = 2f + (0.3f * (i % 5));
                swing.Phase = 0.07f * i;
                bones[j] = bone.Transform;
                parent = bone.Transform;
            }

            if (skinned)
            {
                var r = figure.AddComponent<SkinnedMeshRenderer>();
                r.Mesh = tube;
                r.Material = mats[i % mats.Length];
                r.Bones = bones;
                r.RootBone = bones[0];
            }
            else
            {
                var r = figure.AddComponent<MeshRenderer>();
                // This renderer is given no bones, so the tube keeps its shape while the bones
                // still swing.
                r.Mesh = tube;
                r.Material = mats[i % mats.Length];
            }
        }

        var sun = b.CreateObject("Sun");
        sun.Transform.LocalRotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var cam = b.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0f, 3.5f, -5f);
        cam.Transform.LocalRotation = MathX.LookRotation(new Vector3(0f, 0.8f, 5f) - cam.Transform.LocalPosition);
        cam.AddComponent<Engine.Rendering.Camera>();
    }
}
