/*
 * Builds the scene in which characters of the game walk on the spot, lit by one sun and seen by a
 * fixed camera. Everything follows from the index of the person, with no randomness, so a rigid
 * and a skinned build of the same count differ only in how the bodies are made.
 */
using System.Numerics;
using Brackwater.Engine;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

namespace Brackwater.RenderBench;

/// <summary>
/// Rows of the game's generated cast walking in place on a lawn, for measuring what the
/// characters cost to draw: skinned bodies and clothes, or the rigid pieces they replaced.
/// </summary>
public static class CastDemo
{
    /// <summary>
    /// Handed out in turn by index: 30 people use the first six looks four times and the last two
    /// three times, while a single person is the Heroine.
    /// </summary>
    private static readonly string[] Looks = ["Heroine", "Friend", "Zozav", "Watcher", "Opponent0", "Townsperson1", "Townsperson2", "Townsperson5"];

    public static void BuildCast(SceneBuilder b, int count, bool skinned)
    {
        // A static switch that outlives the scene, so each build sets it, whether on or off.
        SkinnedBody.Enabled = skinned;
        var lawn = b.CreateObject("Ground");
        var lawnRenderer = lawn.AddComponent<MeshRenderer>();
        lawnRenderer.Mesh = Primitives.Plane("ground", 200f);
        lawnRenderer.Material = new Material("ground") { Texture = "grass", Tiling = new Vector2(16, 16) };
        lawnRenderer.CastShadows = false;
        const int Columns = 10;
        for (int i = 0; i < count; i++)
        {
            int x = i % Columns;
            int z = i / Columns;
            var person = b.CreateObject("Person" + i);
            // Ten to a row, centred on x = 0: columns 0 and 9 stand at -4.05 and 4.05. For 30
            // people the rows lie at z = 2.5, 3.9 and 5.3.
            person.Transform.LocalPosition = new Vector3((x - ((Columns - 1) / 2f)) * 0.9f, 0f, 2.5f + (z * 1.4f));
            person.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
            person.AddComponent<CharacterModel>().look = Looks[i % Looks.Length];
            var loop = person.AddComponent<PoseLoop>();
            loop.clip = "Walk";
            // Spreads the starting points over 0 to 1 (0, 0.37, 0.74, 0.11, ...), so neighbours do
            // not step in unison.
            loop.offset = (i * 0.37f) % 1f;
        }

        var sun = b.CreateObject("Sun");
        sun.Transform.LocalRotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var cam = b.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0f, 2.6f, -3.5f);
        cam.Transform.LocalRotation = MathX.LookRotation(new Vector3(0f, 0.8f, 4f) - cam.Transform.LocalPosition);
        cam.AddComponent<Engine.Rendering.Camera>();
    }
}
