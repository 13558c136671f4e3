using Brackwater.Engine.Animation;
using Brackwater.Engine.Physics;

namespace Tarn;

/// <summary>
/// Finds where a conversation's close-up camera can stand so that nothing of the scenery cuts
/// through the speakers: the designer's spot when it is clear, otherwise the first clear one
/// swung round the shot's aim at the same distance, and higher up when no level spot is clear.
/// A spot is clear when a sphere the size of the camera's near plane fits there, the lines
/// from it to each face (and to either side of it) reach the face without touching a collider
/// that is not one of the speakers, and no post or trunk stands behind a face on those lines,
/// where it would seem to grow out of the speaker's head.
/// </summary>
public static class CloseUpFraming
{
    /// <summary>Smallest room kept round the lens, so the near plane never grazes a wall or a post.</summary>
    public const float MinClearance = 0.25f;

    /// <summary>Sideways offset of the two extra lines to each face: a post beside the face still shows across it.</summary>
    public const float FaceHalfWidth = 0.14f;

    /// <summary>How far behind a face a post still reads as sticking out of the head.</summary>
    public const float BackdropDepth = 15f;

    /// <summary>Wider than this (across, in metres) a collider behind a face is a backdrop, not a post.</summary>
    public const float PostWidth = 1f;

    /// <summary>Shorter than this a narrow thing behind a face (a pot, a bollard) stays below the head.</summary>
    public const float PostHeight = 1.5f;

    private static readonly float[] Turns = [0f, 20f, -20f, 40f, -40f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];
    private static readonly float[] Lifts = [0f, 0.7f, 1.4f];
    private static readonly RaycastHit[] Hits = new RaycastHit[16];
    private static readonly Collider[] Overlaps = new Collider[16];

    /// <summary>Where a character's face is: its head bone when it has one, otherwise a standing head's height.</summary>
    public static Vector3 FaceOf(Transform character)
    {
        var animator = character.Object.GetComponent<Animator>();
        var head = animator?.GetBoneTransform(HumanBodyBones.Head);
        return head is not null ? head.Position + new Vector3(0f, 0.08f, 0f) : character.Position + new Vector3(0f, 1.5f, 0f);
    }

    /// <summary>
    /// The first clear spot for a camera placed at <paramref name="placed"/> and aimed at
    /// <paramref name="aim"/>; <paramref name="placed"/> itself when it is clear or when no spot is.
    /// </summary>
    public static Vector3 ChooseClearPosition(Vector3 placed, Vector3 aim, float clearance, Vector3 faceA, Transform? speakerA, Vector3 faceB, Transform? speakerB)
    {
        if (IsClear(placed, clearance, faceA, speakerA, faceB, speakerB))
        {
            return placed;
        }

        var offset = placed - aim;
        for (int l = 0; l < Lifts.Length; l++)
        {
            for (int t = l == 0 ? 1 : 0; t < Turns.Length; t++)
            {
                var turned = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Turns[t] * MathF.PI / 180f));
                var candidate = aim + turned + new Vector3(0f, Lifts[l], 0f);
                if (IsClear(candidate, clearance, faceA, speakerA, faceB, speakerB))
                {
                    return candidate;
                }
            }
        }

        return placed;
    }

    /// <summary>Whether a camera at <paramref name="eye"/> sees both faces with nothing between.</summary>
    public static bool IsClear(Vector3 eye, float clearance, Vector3 faceA, Transform? speakerA, Vector3 faceB, Transform? speakerB)
    {
        int n = Physics.OverlapSphere(eye, clearance, Overlaps, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = Overlaps[i];
            Overlaps[i] = null!;
            if (!IsSpeaker(c, speakerA, speakerB))
            {
                ClearOverlaps(i + 1, n);
                return false;
            }
        }

        return SeesFace(eye, faceA, speakerA, speakerB) && SeesFace(eye, faceB, speakerA, speakerB);
    }

    private static bool SeesFace(Vector3 eye, Vector3 face, Transform? speakerA, Transform? speakerB)
    {
        var line = face - eye;
        var side = Vector3.Cross(Vector3.UnitY, line);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) * FaceHalfWidth : Vector3.Zero;
        return LineIsOpen(eye, face, speakerA, speakerB)
            && LineIsOpen(eye, face + side, speakerA, speakerB)
            && LineIsOpen(eye, face - side, speakerA, speakerB)
            && !PostBehind(eye, face, speakerA, speakerB)
            && !PostBehind(eye, face + side, speakerA, speakerB)
            && !PostBehind(eye, face - side, speakerA, speakerB);
    }

    private static bool PostBehind(Vector3 eye, Vector3 through, Transform? speakerA, Transform? speakerB)
    {
        var d = through - eye;
        float length = d.Length();
        if (length < 1e-4f)
        {
            return false;
        }

        d /= length;
        int n = Physics.RaycastNonAlloc(through, d, Hits, BackdropDepth, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        bool post = false;
        for (int i = 0; i < n; i++)
        {
            var c = Hits[i].Collider;
            Hits[i] = default;
            if (post || IsSpeaker(c, speakerA, speakerB))
            {
                continue;
            }

            var size = c.WorldBounds.Size;
            float across = MathF.Max(size.X, size.Z);
            post = across < PostWidth && size.Y > MathF.Max(PostHeight, 2.5f * across);
        }

        return post;
    }

    private static bool LineIsOpen(Vector3 from, Vector3 to, Transform? speakerA, Transform? speakerB)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f)
        {
            return true;
        }

        int n = Physics.RaycastNonAlloc(from, d / length, Hits, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        bool open = true;
        for (int i = 0; i < n; i++)
        {
            if (open && !IsSpeaker(Hits[i].Collider, speakerA, speakerB))
            {
                open = false;
            }

            Hits[i] = default;
        }

        return open;
    }

    private static bool IsSpeaker(Collider c, Transform? a, Transform? b) =>
        (a is not null && c.Transform.IsChildOf(a)) || (b is not null && c.Transform.IsChildOf(b));

    private static void ClearOverlaps(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            Overlaps[i] = null!;
        }
    }
}
