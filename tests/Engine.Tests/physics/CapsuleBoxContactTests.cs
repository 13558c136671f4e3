using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Tests.Physics;

/// <summary>
/// A capsule touching a turned box (a basin rim, a bench on a slant) is pushed out by the depth
/// its nearest point lies inside the capsule's radius. The reference finds that point by
/// sampling the capsule's core densely and measuring each sample's distance to the box.
/// </summary>
public class CapsuleBoxContactTests
{
    [Theory]
    // capsule core from (ax, ay, az) to (bx, by, bz), radius; box turned by yaw and roll (degrees) at the origin, half extents 1 × 0.4 × 0.6
    [InlineData(1.3f, -1f, 0.2f, 1.3f, 1f, 0.2f, 0.45f, 30f, 0f)]
    [InlineData(-2f, 0.55f, 0f, 2f, 0.75f, 0.3f, 0.3f, 45f, 10f)]
    [InlineData(0.4f, 1.1f, -1.5f, 0.6f, 0.85f, 1.5f, 0.35f, -20f, 25f)]
    [InlineData(1.5f, 0.2f, 0.9f, 2.5f, 1.5f, 1.8f, 0.5f, 60f, -15f)]
    [InlineData(3f, 0f, 0f, 4f, 0f, 0f, 0.5f, 30f, 0f)]
    public void PushOutMatchesTheNearestPointOfTheCore(float ax, float ay, float az, float bx, float by, float bz, float radius, float yaw, float roll)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, roll * MathF.PI / 180f);
        var half = new Vector3(1f, 0.4f, 0.6f);
        var box = WorldShape.Box(Vector3.Zero, half, rotation);
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var capsule = new WorldShape { Kind = ShapeKind.Capsule, A = a, B = b, Radius = radius, Rotation = Quaternion.Identity };

        float nearest = float.PositiveInfinity;
        for (int i = 0; i <= 4000; i++)
        {
            var p = Vector3.Lerp(a, b, i / 4000f);
            var local = Vector3.Transform(p, Quaternion.Conjugate(rotation));
            var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
            nearest = MathF.Min(nearest, outside.Length());
        }

        Assert.True(nearest > 0f, "the fixture's cores stay outside the box");
        bool touches = Geometry.Collide(capsule, box, out var normal, out float depth);
        Assert.Equal(nearest < radius, touches);
        if (touches)
        {
            Assert.Equal(radius - nearest, depth, 3);
            Assert.Equal(1f, normal.Length(), 3);

            // The push moves the capsule away from the box: the normal points from the box's inside outwards.
            var middle = Vector3.Lerp(a, b, 0.5f);
            Assert.True(Vector3.Dot(normal, middle) > 0f);
        }
    }
}
