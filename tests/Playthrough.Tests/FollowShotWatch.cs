using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;
using Brackwater.Game;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// Judges the follow shot frame by frame as a player would: is the lens inside a wall, is
/// the camera nearer to her than the rig allows, and is her whole head in the picture and
/// below the hint card? Only frames where the orbit shot is live and not blending count.
/// </summary>
internal sealed class FollowShotWatch
{
    public const float MinDistance = PlayerWatch.TooNearDistance;

    // A centimetre or two of slack for the damping settling onto the limit.
    private const float DistanceTolerance = 0.03f;

    // Where the rig frames her: chest height of a grown girl.
    private static readonly Vector3 Framing = new(0f, PlayerWatch.FramingHeight, 0f);

    // The head bone sits at the base of the skull; the crown is this far above it.
    private const float CrownAboveHeadBone = 0.26f;

    private const string HintPanelPath = "Frame/HUD/HintPanel";

    // Everything solid but the characters themselves.
    private const int Solid = ~((1 << GameLayers.Player) | (1 << GameLayers.Enemy) | (1 << 9));

    private readonly List<string> _faults = new();
    private int _frame;
    private Vector3? _lastFeet;
    private Vector3? _lastEye;

    public int Frames { get; private set; }

    public int Inside { get; private set; }

    public int TooNear { get; private set; }

    public int HeadVisible { get; private set; }

    public float Nearest { get; private set; } = float.PositiveInfinity;

    /// <summary>Follow frames in which she walked, and those in which she walked at the camera (over 115 degrees off its heading).</summary>
    public int Walking { get; private set; }

    public int WalkingAtTheCamera { get; private set; }

    /// <summary>The longest jump of the eye from one follow frame to the next, in metres.</summary>
    public float LongestEyeStep { get; private set; }

    /// <summary>Follow frames in which the eye jumped more than a quarter metre (a cut a player notices).</summary>
    public int EyeJumps { get; private set; }

    public float HeadVisiblePercent => Frames == 0 ? 0f : 100f * HeadVisible / Frames;

    /// <summary>The first frames that went wrong, one line each.</summary>
    public IReadOnlyList<string> Faults => _faults;

    public string Figures => FormattableString.Invariant(
        $"follow_frames={Frames} inside={Inside} too_near={TooNear} head_visible_pct={HeadVisiblePercent:0.0} nearest={Nearest:0.00} walking={Walking} at_camera={WalkingAtTheCamera} longest_eye_step={LongestEyeStep:0.00} eye_jumps={EyeJumps}");

    public string Report => Figures + "\n" + string.Join("\n", _faults);

    public void Sample()
    {
        _frame++;
        // The brain on the camera that draws the picture, whichever rig it belongs to.
        var brain = Camera.Main?.GetComponent<CameraBrain>();
        var player = GameManager.Instance?.Player;
        if (brain is null || player is null || brain.IsBlending || brain.ActiveVirtualCamera is not OrbitCamera)
        {
            return;
        }

        Frames++;
        var feet = player.Transform.Position;
        CountWalking(feet, brain.OutputRotation);
        var eye = brain.OutputPosition;
        if (_lastEye is { } lastEye)
        {
            float step = Vector3.Distance(lastEye, eye);
            LongestEyeStep = MathF.Max(LongestEyeStep, step);
            EyeJumps += step > 0.25f ? 1 : 0;
        }

        _lastEye = eye;
        var rotation = brain.OutputRotation;
        var lens = brain.OutputLens;
        var screen = Canvas.ScreenSize;
        float aspect = screen.X / screen.Y;

        float nearPlane = PlayerWatch.NearPlaneRadius(lens.NearClip, lens.FieldOfView, aspect);
        var touching = Physics.OverlapSphere(eye, nearPlane, Solid, QueryTriggerInteraction.Ignore);
        if (touching.Length > 0)
        {
            Inside++;
            Fault($"lens inside {PathOf(touching[0])}", feet, eye);
        }

        float away = Vector3.Distance(feet + Framing, eye);
        Nearest = MathF.Min(Nearest, away);
        if (away < MinDistance - DistanceTolerance)
        {
            TooNear++;
            Fault($"{away:0.00} m from her", feet, eye);
        }

        var head = player.GetBoneTransform(HumanBodyBones.Head)?.Position ?? (feet + new Vector3(0f, PlayerWatch.HeadHeight - CrownAboveHeadBone, 0f));
        var hint = Objects.FindByName(HintPanelPath)?.GetComponent<RectTransform>()?.ScreenRect;
        if (Shown(head, eye, rotation, lens, screen, hint) && Shown(head + new Vector3(0f, CrownAboveHeadBone, 0f), eye, rotation, lens, screen, hint))
        {
            HeadVisible++;
        }
        else
        {
            Fault("head out of the picture or under the hint card", feet, eye);
        }
    }

    private void CountWalking(Vector3 feet, Quaternion rotation)
    {
        var last = _lastFeet;
        _lastFeet = feet;
        if (last is null)
        {
            return;
        }

        var step = feet - last.Value;
        step.Y = 0f;
        var look = Vector3.Transform(MathX.Forward, rotation);
        look.Y = 0f;
        if (step.Length() < 0.5f / 60f || look.LengthSquared() < 1e-6f)
        {
            return;
        }

        Walking++;
        if (Vector3.Dot(Vector3.Normalize(step), Vector3.Normalize(look)) < MathF.Cos(115f * MathX.Deg2Rad))
        {
            WalkingAtTheCamera++;
        }
    }

    // The bot's own picture measure, and short of the near plane counts as out of the picture.
    private static bool Shown(Vector3 point, Vector3 eye, Quaternion rotation, in CameraLens lens, Vector2 screen, UiRect? hint) =>
        Vector3.Transform(point - eye, Quaternion.Conjugate(rotation)).Z > lens.NearClip
        && PlayerWatch.ShowsInPicture(point, eye, rotation, lens.FieldOfView, screen, hint);

    private void Fault(string what, Vector3 feet, Vector3 eye)
    {
        if (_faults.Count < 12)
        {
            _faults.Add(FormattableString.Invariant($"{_frame}: {what} (her {feet:0.00}, eye {eye:0.00})"));
        }
    }

    private static string PathOf(Collider c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            names.Insert(0, t.Object.Name);
        }

        return string.Join("/", names);
    }
}
