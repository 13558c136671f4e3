namespace Brackwater.Engine.Cameras;

/// <summary>What an orbit camera's horizontal axis is measured from.</summary>
public enum OrbitHeading
{
    /// <summary>Degrees around the target from world forward (0: behind the target looking along +z).</summary>
    World,

    /// <summary>Degrees around the target from the target's own heading.</summary>
    Target,
}
