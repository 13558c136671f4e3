namespace Brackwater.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;

    public Material? Material;

    public bool CastShadows = true;

    public bool ReceiveShadows = true;

    /// <summary>Draws a dark rim around the mesh while the "Outline" render feature is on.</summary>
    public bool Outline;


    /// <summary>The world bounds of the drawn mesh (for culling and picking).</summary>
    public Physics.Bounds WorldBounds
    {
        get
        {
            if (Mesh is null)
            {
                return new Physics.Bounds(Transform.Position, Vector3.Zero);
            }

            var lb = Mesh.LocalBounds;
            var m = Transform.LocalToWorld;
            var c = Vector3.Transform(lb.Center, m);
            var e = lb.Extents;
            var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
            var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
            var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
            return new Physics.Bounds { Center = c, Extents = ax + ay + az };
        }
    }
}
