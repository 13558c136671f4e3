namespace Brackwater.Engine.Physics;

/// <summary>Surface friction shared by the colliders that name it. Two touching surfaces use the mean of their values.</summary>
public sealed class PhysicsMaterial : IAsset
{
    public PhysicsMaterial(string name, float friction = 0.6f)
    {
        Name = name;
        Friction = friction;
    }

    public string Name { get; }

    /// <summary>Coulomb coefficient: tangential speed lost per unit of normal speed removed by a contact.</summary>
    public float Friction { get; set; }
}
