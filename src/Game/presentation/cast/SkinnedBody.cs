using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Cast;

/// <summary>
/// Replaces the rigid body pieces of a generated character with one continuous skin bent by
/// the same skeleton, so every clip that poses the rig poses the skin. Joints bend through
/// cross-faded weights, the forearm spreads the wrist's twist along its length, and the hands
/// have four fingers and a thumb on their own bones. The clothes become skinned shells over it
/// (<see cref="SkinnedClothes"/>); the head, face and hair stay as they are.
/// </summary>
public static class SkinnedBody
{
    /// <summary>On unless asked otherwise: every character placed through <see cref="CharacterModel"/> gets the skinned body and clothes.</summary>
    public static bool Enabled { get; set; } = true;

    private static readonly string[] RigidBodyPieces =
    [
        "Body_Pelvis", "Body_Belly", "Body_Chest", "Body_Shoulders", "Body_Neck",
        "Body_UpperArm_", "Body_LowerArm_", "Body_Palm_", "Body_Finger", "Body_Thigh_", "Body_Shin_", "Body_Foot_",
    ];

    /// <summary>
    /// Gives a character built by <see cref="HumanoidRig"/> (still at rest) its skinned body.
    /// Returns the renderer, or null when the object holds no generated model.
    /// </summary>
    public static SkinnedMeshRenderer? Dress(SceneObject root, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        var model = root.Transform.Find(HumanoidRig.ModelName);
        if (model is null)
        {
            return null;
        }

        var bones = FindBones(model);
        if (bones[(int)HumanBodyBones.Hips] is null)
        {
            return null;
        }

        Material? skin = null;
        bool outline = false;
        var doomed = new List<SceneObject>();
        Collect(model, doomed, ref skin, ref outline);
        foreach (var piece in doomed)
        {
            Objects.Destroy(piece);
        }

        var rest = new Vector3[bones.Length];
        var toModel = model.WorldToLocal;
        for (int b = 0; b < bones.Length; b++)
        {
            rest[b] = bones[b] is { } t ? Vector3.Transform(t.Position, toModel) : Vector3.Zero;
        }

        var renderer = model.Object.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = CastMeshCache.GetOrBuild("body skin", look.Build, rest, () => SkinnedBodyMesh.Build(look.Name + "/body skin", rest, DepthOf(look.Build)));
        renderer.Material = skin ?? new Material(look.Name + "/skin") { Color = look.Skin, Smoothness = 0.25f };
        renderer.Bones = bones;
        renderer.RootBone = bones[(int)HumanBodyBones.Hips];
        renderer.Outline = outline;
        renderer.BindToCurrentPose();
        SkinnedClothes.Dress(root, look, renderer);
        return renderer;
    }

    /// <summary>The skeleton's bones by <see cref="HumanBodyBones"/> index (the skin's bone indices are those numbers).</summary>
    internal static Transform?[] FindBones(Transform model)
    {
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int b = 0; b < HumanBones.Count; b++)
        {
            byName[HumanBones.NameOf((HumanBodyBones)b)] = b;
        }

        var bones = new Transform?[HumanBones.Count];
        var stack = new Stack<Transform>();
        stack.Push(model);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (byName.TryGetValue(t.Object.Name, out int index) && bones[index] is null)
            {
                bones[index] = t;
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                stack.Push(t.GetChild(i));
            }
        }

        return bones;
    }

    /// <summary>Front-to-back fullness of the trunk per build, as the rigid pieces had it.</summary>
    internal static float DepthOf(BodyBuild build) => build switch
    {
        BodyBuild.Boy => 1.02f,
        BodyBuild.Woman => 1.05f,
        BodyBuild.Man => 1.15f,
        _ => 1f,
    };

    private static void Collect(Transform t, List<SceneObject> doomed, ref Material? skin, ref bool outline)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (IsRigidBodyPiece(child.Object.Name))
            {
                if (skin is null && child.Object.GetComponent<MeshRenderer>() is { } mr)
                {
                    skin = mr.Material;
                    outline = mr.Outline;
                }

                doomed.Add(child.Object);
                continue;
            }

            Collect(child, doomed, ref skin, ref outline);
        }
    }

    private static bool IsRigidBodyPiece(string name)
    {
        foreach (var prefix in RigidBodyPieces)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
