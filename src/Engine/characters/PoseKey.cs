using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Characters;

/// <summary>
/// One key pose being written: bone rotations as Euler degrees (x pitch, y yaw, z roll, in the
/// bone's parent frame) and an optional hips offset. Bones left out rest at identity. The
/// helpers speak in body terms so clips read like choreography.
/// </summary>
public sealed class PoseKey
{
    internal readonly Vector3?[] Euler = new Vector3?[HumanBones.Count];
    internal Vector3? Hips;

    public PoseKey Set(HumanBodyBones bone, float x, float y, float z)
    {
        Euler[(int)bone] = new Vector3(x, y, z);
        return this;
    }

    public PoseKey Add(HumanBodyBones bone, float x, float y, float z)
    {
        Euler[(int)bone] = (Euler[(int)bone] ?? Vector3.Zero) + new Vector3(x, y, z);
        return this;
    }

    public Vector3 Get(HumanBodyBones bone) => Euler[(int)bone] ?? Vector3.Zero;

    public PoseKey HipsOffset(float x, float y, float z)
    {
        Hips = new Vector3(x, y, z);
        return this;
    }

    public PoseKey AddHipsOffset(float x, float y, float z)
    {
        Hips = (Hips ?? Vector3.Zero) + new Vector3(x, y, z);
        return this;
    }

    /// <summary>
    /// An arm: <paramref name="forward"/> raises it to the front, <paramref name="outward"/> away
    /// from the body to its own side, <paramref name="elbow"/> bends the forearm up, and
    /// <paramref name="twist"/> turns the upper arm. side −1 is the left, +1 the right.
    /// </summary>
    public PoseKey Arm(int side, float forward, float outward, float elbow, float twist = 0f)
    {
        var upper = side < 0 ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm;
        var lower = side < 0 ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm;
        Set(upper, -forward, twist * side, outward * side);
        Set(lower, -elbow, 0, 0);
        return this;
    }

    /// <summary>Forearm swing sideways (a wave), on top of <see cref="Arm"/>.</summary>
    public PoseKey Forearm(int side, float sideways)
    {
        Add(side < 0 ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, 0, 0, sideways * side);
        return this;
    }

    public PoseKey Hand(int side, float bendForward, float sideways = 0f)
    {
        Set(side < 0 ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, -bendForward, 0, sideways * side);
        return this;
    }

    /// <summary>A leg: <paramref name="forward"/> lifts the thigh to the front, <paramref name="knee"/> bends the shin back, <paramref name="toesDown"/> points the foot.</summary>
    public PoseKey Leg(int side, float forward, float knee, float toesDown = 0f, float outward = 0f)
    {
        Set(side < 0 ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, -forward, 0, outward * side);
        Set(side < 0 ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, knee, 0, 0);
        Set(side < 0 ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, toesDown, 0, 0);
        return this;
    }

    /// <summary>
    /// A leg whose foot stays level with the ground whatever the thigh and knee do.
    /// </summary>
    public PoseKey FlatLeg(int side, float forward, float knee, float extraToesDown = 0f, float outward = 0f) =>
        Leg(side, forward, knee, forward - knee + extraToesDown, outward);

    /// <summary>The torso: lean forward, bend to the right, turn to the right, spread over spine, chest and upper chest.</summary>
    public PoseKey Torso(float lean, float bendRight = 0f, float turnRight = 0f)
    {
        Set(HumanBodyBones.Spine, lean * 0.4f, turnRight * 0.4f, -bendRight * 0.4f);
        Set(HumanBodyBones.Chest, lean * 0.35f, turnRight * 0.35f, -bendRight * 0.35f);
        Set(HumanBodyBones.UpperChest, lean * 0.25f, turnRight * 0.25f, -bendRight * 0.25f);
        return this;
    }

    /// <summary>The head: nod down, turn to the right, tilt to the right, shared by neck and head.</summary>
    public PoseKey Look(float nod, float turnRight = 0f, float tiltRight = 0f)
    {
        Set(HumanBodyBones.Neck, nod * 0.4f, turnRight * 0.4f, -tiltRight * 0.4f);
        Set(HumanBodyBones.Head, nod * 0.6f, turnRight * 0.6f, -tiltRight * 0.6f);
        return this;
    }

    /// <summary>Curls all fingers of a hand toward the palm (0 open, 90 a fist).</summary>
    public PoseKey Fingers(int side, float curl)
    {
        var first = side < 0 ? HumanBodyBones.LeftThumbProximal : HumanBodyBones.RightThumbProximal;
        float s = side < 0 ? 1f : -1f;
        for (int f = 0; f < 5; f++)
        {
            var proximal = (HumanBodyBones)((int)first + (f * 3));
            float c = f == 0 ? curl * 0.5f : curl;
            Set(proximal, f == 0 ? -c * 0.5f : 0f, 0, s * c * 0.6f);
            Set(proximal + 1, 0, 0, s * c * 0.8f);
            Set(proximal + 2, 0, 0, s * c * 0.5f);
        }

        return this;
    }

    /// <summary>A closed fist: fingers curled tight, the thumb folded over them.</summary>
    public PoseKey Fist(int side)
    {
        Fingers(side, 92f);
        var thumb = side < 0 ? HumanBodyBones.LeftThumbProximal : HumanBodyBones.RightThumbProximal;
        float s = side < 0 ? 1f : -1f;
        Set(thumb, 25f, 0, s * 40f);
        Set(thumb + 1, 0, 0, s * 35f);
        Set(thumb + 2, 0, 0, s * 25f);
        return this;
    }

    /// <summary>A flat open hand with the fingers a little apart, as in a wave or a shrug.</summary>
    public PoseKey OpenHand(int side, float spread = 7f)
    {
        Fingers(side, 4f);
        var first = side < 0 ? HumanBodyBones.LeftIndexProximal : HumanBodyBones.RightIndexProximal;
        for (int f = 0; f < 4; f++)
        {
            // Index leans toward the front edge of the palm, the little finger toward the back.
            Add(first + (f * 3), (f - 1.5f) / 1.5f * spread, 0, 0);
        }

        var thumb = side < 0 ? HumanBodyBones.LeftThumbProximal : HumanBodyBones.RightThumbProximal;
        Set(thumb, -12f, 0, 0);
        return this;
    }

    /// <summary>The index finger straight out of a loose fist.</summary>
    public PoseKey PointFinger(int side)
    {
        Fist(side);
        var index = side < 0 ? HumanBodyBones.LeftIndexProximal : HumanBodyBones.RightIndexProximal;
        Set(index, 0, 0, 0);
        Set(index + 1, 0, 0, 0);
        Set(index + 2, 0, 0, 0);
        return this;
    }

    /// <summary>Fingers round something held (a bag's rolled top, a handle); <paramref name="curl"/> closes them further.</summary>
    public PoseKey Grip(int side, float curl = 55f)
    {
        Fingers(side, curl);
        var thumb = side < 0 ? HumanBodyBones.LeftThumbProximal : HumanBodyBones.RightThumbProximal;
        float s = side < 0 ? 1f : -1f;
        Set(thumb, -30f, 0, s * curl * 0.25f);
        return this;
    }

    /// <summary>Lifts a shoulder (the collarbone) by <paramref name="degrees"/>; side −1 is the left, +1 the right.</summary>
    public PoseKey ShoulderUp(int side, float degrees)
    {
        Add(side < 0 ? HumanBodyBones.LeftShoulder : HumanBodyBones.RightShoulder, 0, 0, degrees * side);
        return this;
    }

    /// <summary>Turns a hand about the forearm: positive turns the palm up when the forearm points forward.</summary>
    public PoseKey HandTurn(int side, float degrees)
    {
        Add(side < 0 ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, 0, degrees * side, 0);
        return this;
    }

    /// <summary>Closes the eyelids (0 open, 1 shut); <paramref name="side"/> 0 for both.</summary>
    public PoseKey Lids(float closed, int side = 0)
    {
        if (side <= 0)
        {
            Set(HumanBodyBones.LeftEye, 92f * closed, 0, 0);
        }

        if (side >= 0)
        {
            Set(HumanBodyBones.RightEye, 92f * closed, 0, 0);
        }

        return this;
    }

    public PoseKey Jaw(float open)
    {
        Set(HumanBodyBones.Jaw, open, 0, 0);
        return this;
    }

    /// <summary>The neutral standing pose: arms hanging a little away from the body, elbows and fingers softly bent.</summary>
    public PoseKey Relaxed()
    {
        Arm(-1, 4, 7, 12);
        Arm(1, 4, 7, 12);
        Hand(-1, 4);
        Hand(1, 4);
        Fingers(-1, 18);
        Fingers(1, 18);
        Leg(-1, 0, 2, -2, 1.5f);
        Leg(1, 0, 2, -2, 1.5f);
        return this;
    }

    /// <summary>Fists up before the chin, feet apart, knees soft.</summary>
    public PoseKey Guard()
    {
        Arm(-1, 50, 12, 115, -10);
        Arm(1, 42, 12, 120, -10);
        Hand(-1, -10);
        Hand(1, -10);
        Fingers(-1, 85);
        Fingers(1, 85);
        FlatLeg(-1, 16, 22, 0, 6);
        FlatLeg(1, -8, 18, 0, 6);
        Torso(8, 0, -12);
        Look(-4, 10);
        HipsOffset(0, -0.04f, 0);
        return this;
    }
}
