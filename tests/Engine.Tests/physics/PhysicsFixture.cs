/*
 * Builds the small scenes that the physics tests share, one object with one collider per call, and
 * advances the simulation. Each builder places the object before adding the collider, then sets
 * the shape, and returns the component that tests go on to use; its object is reached through that
 * component. Nothing is stepped here, so a caller decides when bodies start to move.
 */
using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes made in code.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Size is the full edge length, so a box of size 1 at z = 3 has its near face at 2.5. A null
    /// rotation stands for identity, which cannot be a default parameter value.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    /// <summary>A capsule body standing upright, its transform at the capsule's centre.</summary>
    public static Rigidbody CapsuleBody(string name, Vector3 position, float radius = 0.3f, float height = 1.8f, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        var rb = o.AddComponent<Rigidbody>();
        // Without this, a contact could tip the capsule over and it would no longer stand upright.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    public static Rigidbody SphereBody(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var c = Sphere(name, position, radius);
        var rb = c.Object.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>One physics step exactly.</summary>
    public static void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            // Fifty steps of 0.02 make one simulated second, so a body with speed 1 and no gravity
            // travels 1 unit in Step(50).
            Runtime.Step(0.02f);
        }
    }
}
