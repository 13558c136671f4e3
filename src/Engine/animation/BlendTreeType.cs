namespace Brackwater.Engine.Animation;

public enum BlendTreeType
{
    /// <summary>One parameter; children placed on a line by threshold.</summary>
    Simple1D,

    /// <summary>Two parameters; children placed on a plane by position (gradient-band weights).</summary>
    FreeformCartesian2D,
}
