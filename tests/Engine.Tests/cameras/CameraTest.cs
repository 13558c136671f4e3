using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Tests.Cameras;

/// <summary>Small builders for camera fixtures: an output brain and fixed shots.</summary>
public abstract class CameraTest : EngineTest
{
    protected const float Frame = 1f / 60f;

    protected static CameraBrain MakeBrain(CameraBlendDefinition blend, CameraUpdateTiming timing = CameraUpdateTiming.LateFrame)
    {
        var brain = new SceneObject("Output").AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        brain.UpdateTiming = timing;
        return brain;
    }

    /// <summary>A shot that stays where it is put, facing along +z.</summary>
    protected static VirtualCamera MakeShot(string name, int priority, Vector3 position, float fieldOfView = 60f)
    {
        var shot = new SceneObject(name).AddComponent<VirtualCamera>();
        shot.Priority = priority;
        shot.Transform.Position = position;
        shot.Lens.FieldOfView = fieldOfView;
        return shot;
    }

    protected static Transform MakeTarget(string name, Vector3 position)
    {
        var t = new SceneObject(name).Transform;
        t.Position = position;
        return t;
    }

    protected static void Step(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(dt);
        }
    }

    /// <summary>Where a world point appears on a shot's screen, as fractions from the centre (+x right, +y up).</summary>
    protected static Vector2 ScreenFraction(Vector3 eye, Quaternion rotation, Vector3 point, float fieldOfView, float aspect)
    {
        var local = Vector3.Transform(point - eye, Quaternion.Conjugate(rotation));
        float tanV = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        return new Vector2(local.X / local.Z / (2f * tanV * aspect), local.Y / local.Z / (2f * tanV));
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
