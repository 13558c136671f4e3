/*
 * Maps a component type to the world lists that hold live components of its kind. ListsFor scans
 * Rows for the given type and hands back accessor functions, not the lists themselves. The caller
 * applies them to a world, so the result depends on the type alone.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.IK;
using Brackwater.Engine.Input;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;

namespace Brackwater.Engine;

/// <summary>
/// Which member list a live component of each kind is in, beside the lists of the hooks it
/// overrides. The lifecycle reads it on enable; a kind matches its subclasses too.
/// </summary>
internal static class MemberTable
{
    /// <summary>
    /// The accessors look up their system only when called, so building this table needs no world.
    /// </summary>
    private static readonly (Type Kind, Func<EngineWorld, MemberList> List)[] Rows =
    [
        (typeof(MeshRenderer), static w => w.Render.MeshRenderers),
        (typeof(SkinnedMeshRenderer), static w => w.Render.SkinnedMeshRenderers),
        (typeof(Camera), static w => w.Render.Cameras),
        (typeof(Light), static w => w.Render.Lights),
        (typeof(LineRenderer), static w => w.Render.Lines),
        (typeof(ParticleEffect), static w => w.Render.Particles),
        (typeof(PostProcessVolume), static w => w.Render.Volumes),
        (typeof(Animator), static w => w.System<AnimationSystem>().Animators),
        (typeof(IKSolverComponent), static w => w.System<IKSystem>().Solvers),
        (typeof(VirtualCamera), static w => w.System<CameraSystem>().VirtualCameras),
        (typeof(CameraBrain), static w => w.System<CameraSystem>().Brains),
        (typeof(TouchControl), static w => w.System<InputSystem>().TouchControls),
        (typeof(Collider), static w => w.System<PhysicsWorld>().Colliders),
        (typeof(Rigidbody), static w => w.System<PhysicsWorld>().Bodies),
        (typeof(Canvas), static w => w.System<UiSystem>().CanvasMembers),
        (typeof(RectCollider2D), static w => w.System<UiSystem>().RectColliders),
    ];

    /// <summary>
    /// An empty array means that no row matches the type.
    /// </summary>
    public static Func<EngineWorld, MemberList>[] ListsFor(Type type)
    {
        var found = new List<Func<EngineWorld, MemberList>>();
        foreach (var (kind, list) in Rows)
        {
            // The scan goes on after a match, so a type that fits several rows gets them all, in
            // table order. A class derived from Rigidbody, for instance, gets the Bodies accessor.
            if (kind.IsAssignableFrom(type))
            {
                found.Add(list);
            }
        }

        return found.ToArray();
    }
}
