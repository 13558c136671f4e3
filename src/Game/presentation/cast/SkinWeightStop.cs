namespace Brackwater.Game.Cast;

/// <summary>
/// The bones a vertex follows at one point along a limb or the trunk; between two stops the
/// influences cross-fade, which is what lets a joint bend as a soft curve instead of a crease.
/// </summary>
internal readonly record struct SkinWeightStop(float At, SkinInfluence[] Influences)
{
    public static SkinWeightStop Of(float at, Brackwater.Engine.Animation.HumanBodyBones bone) => new(at, [new SkinInfluence(bone, 1f)]);
}
