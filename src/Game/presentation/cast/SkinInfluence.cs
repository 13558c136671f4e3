using Brackwater.Engine.Animation;

namespace Brackwater.Game.Cast;

/// <summary>How much one bone pulls on a vertex of the generated skin.</summary>
internal readonly record struct SkinInfluence(HumanBodyBones Bone, float Weight);
