using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Characters;

/// <summary>
/// Builds a humanoid by code: a skeleton of bone objects named after <see cref="HumanBodyBones"/>
/// (all at rest with identity local rotations, arms hanging, facing +z) under a "Model" child of
/// the root, and the body, face, hair and clothes as small mesh objects on the bones. Every
/// swappable piece is its own named object listed in the root's <see cref="CharacterWardrobe"/>.
/// </summary>
public static class HumanoidRig
{
    /// <summary>The name of the child that holds the skeleton and meshes (the visual model).</summary>
    public const string ModelName = "Model";

    /// <summary>A new character object (root at the feet) dressed as <paramref name="look"/>.</summary>
    public static SceneObject Build(CharacterLook look, Transform? parent = null)
    {
        var root = new SceneObject(look.Name);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }

        BuildModel(look, root);
        return root;
    }

    /// <summary>A new character that plays <paramref name="controller"/> with an animator on its root.</summary>
    public static SceneObject Build(CharacterLook look, AnimatorController? controller, Transform? parent = null)
    {
        var root = Build(look, parent);
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        return root;
    }

    /// <summary>Adds the model (skeleton, meshes) and the wardrobe to an existing root object.</summary>
    public static SceneObject BuildModel(CharacterLook look, SceneObject root)
    {
        var builder = new RigBuilder(look, root);
        return builder.Run();
    }

    /// <summary>Standing height in metres of a look (top of the head above the feet).</summary>
    public static float StandingHeight(CharacterLook look) => RigBuilder.Proportions(look).Height;
}
