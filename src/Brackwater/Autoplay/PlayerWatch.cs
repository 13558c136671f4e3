using System.Globalization;
using System.Numerics;
using Brackwater.Engine;
using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Physics;
using Brackwater.Engine.UI;
using Brackwater.Game;
using Tarn;

namespace Brackwater.Autoplay;

/// <summary>
/// Watches what a player would judge while a bot plays: whether she stays on walkable ground,
/// whether any character shows an unposed body, and how the follow camera frames her. It
/// samples the world at the end of every frame (after animation and the camera brain) and keeps
/// the tallies; the counting itself (<see cref="Count"/>) and the measures it uses are public
/// so they can be checked on their own.
/// </summary>
public sealed class PlayerWatch : EngineSystem
{
    /// <summary>The camera is too near when closer than this to her framing point.</summary>
    public const float TooNearDistance = 1.5f;

    /// <summary>Height above her feet of the point the follow shot frames.</summary>
    public const float FramingHeight = 1.3f;

    /// <summary>Height above her feet taken as her head when the rig has no head bone.</summary>
    public const float HeadHeight = 1.6f;

    /// <summary>Share of the picture's width and height kept clear at each edge for the head to count as seen.</summary>
    public const float PictureMargin = 0.03f;

    /// <summary>A body whose base layer sampled less clip weight than this stands in its bind pose.</summary>
    public const float UnposedWeight = 0.01f;

    /// <summary>The picture's shape the camera's near-plane sphere is measured for.</summary>
    public const float ReferenceAspect = 16f / 9f;

    private readonly Collider[] _touching = new Collider[16];
    private readonly List<Animator> _bodies = new();
    private int _bodiesScene = int.MinValue;
    private int _levelScene = int.MinValue;
    private bool _levelReported;
    private float _offStretch;

    /// <param name="reportLevels">Print the camera line when a level's mission panel opens.</param>
    public PlayerWatch(bool reportLevels)
    {
        ReportLevels = reportLevels;
    }

    public bool ReportLevels { get; }

    /// <summary>After the camera brain has placed the output camera.</summary>
    public override int Order => FrameOrder.AfterEngine;

    /// <summary>Frames watched.</summary>
    public int Frames { get; private set; }

    /// <summary>The longest stretch, in seconds, she was off walkable ground or out of the playable area.</summary>
    public float OffGroundSeconds { get; private set; }

    /// <summary>Frames in which some character's body was left unposed.</summary>
    public int TPoseFrames { get; private set; }

    /// <summary>Frames in which the follow shot was live: the base of the camera figures.</summary>
    public int CameraFrames { get; private set; }

    public int CameraInsideFrames { get; private set; }

    public int CameraTooNearFrames { get; private set; }

    public int HeadVisibleFrames { get; private set; }

    /// <summary>Share, in percent, of the camera frames in which her head was in the picture and clear of the hint card.</summary>
    public float HeadVisiblePercent => CameraFrames == 0 ? 100f : 100f * HeadVisibleFrames / CameraFrames;

    /// <summary>Adds one frame's observations to the tallies.</summary>
    /// <param name="onGround">She stood on or above walkable ground inside the playable area.</param>
    /// <param name="unposed">Some character's body was left in its bind pose.</param>
    /// <param name="followShot">The output camera showed the follow rig's live shot; the camera facts count only then.</param>
    public void Count(float dt, bool onGround, bool unposed, bool followShot, bool cameraInside, bool cameraTooNear, bool headVisible)
    {
        Frames++;
        _offStretch = onGround ? 0f : _offStretch + dt;
        OffGroundSeconds = MathF.Max(OffGroundSeconds, _offStretch);
        if (unposed)
        {
            TPoseFrames++;
        }

        if (!followShot)
        {
            return;
        }

        CameraFrames++;
        if (cameraInside)
        {
            CameraInsideFrames++;
        }

        if (cameraTooNear)
        {
            CameraTooNearFrames++;
        }

        if (headVisible)
        {
            HeadVisibleFrames++;
        }
    }

    /// <summary>Starts the tallies afresh (a new level).</summary>
    public void Restart()
    {
        Frames = 0;
        OffGroundSeconds = 0f;
        _offStretch = 0f;
        TPoseFrames = 0;
        CameraFrames = 0;
        CameraInsideFrames = 0;
        CameraTooNearFrames = 0;
        HeadVisibleFrames = 0;
    }

    /// <summary>The restless bot's closing line.</summary>
    public string RestlessLine() => string.Create(
        CultureInfo.InvariantCulture,
        $"restless: frames={Frames} off_ground_s={OffGroundSeconds:0.00} tpose_frames={TPoseFrames} camera_inside_frames={CameraInsideFrames} camera_too_near_frames={CameraTooNearFrames} head_visible_pct={HeadVisiblePercent:0.0}");

    /// <summary>The camera figures of one level of the road.</summary>
    public string CameraLine(string level) => string.Create(
        CultureInfo.InvariantCulture,
        $"camera: level={level} frames={CameraFrames} camera_inside_frames={CameraInsideFrames} camera_too_near_frames={CameraTooNearFrames} head_visible_pct={HeadVisiblePercent:0.0}");

    /// <summary>Radius of the sphere that holds the camera's near plane: near × tan(fov / 2) × √(1 + aspect²).</summary>
    public static float NearPlaneRadius(float nearClip, float fieldOfViewDegrees, float aspect = ReferenceAspect) =>
        nearClip * MathF.Tan(fieldOfViewDegrees * 0.5f * MathX.Deg2Rad) * MathF.Sqrt(1f + (aspect * aspect));

    /// <summary>
    /// Whether a world point shows in the camera's picture at least <see cref="PictureMargin"/>
    /// inside every edge and, when <paramref name="hintCard"/> is given, outside that rectangle
    /// (screen pixels from the bottom-left corner, as rect transforms give them, on a
    /// <paramref name="screen"/>-sized picture).
    /// </summary>
    public static bool ShowsInPicture(Vector3 point, Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, Vector2 screen, UiRect? hintCard)
    {
        float aspect = screen.Y > 0f ? screen.X / screen.Y : ReferenceAspect;
        var viewProjection = Brackwater.Engine.Rendering.Camera.BuildView(eye, rotation) * Brackwater.Engine.Rendering.Camera.Perspective(fieldOfViewDegrees, aspect, 0.05f, 1000f);
        var clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
        if (clip.W <= 1e-4f)
        {
            return false;
        }

        float nx = clip.X / clip.W;
        float ny = clip.Y / clip.W;
        float edge = 1f - (2f * PictureMargin);
        if (MathF.Abs(nx) > edge || MathF.Abs(ny) > edge)
        {
            return false;
        }

        if (hintCard is { } r)
        {
            float px = (nx + 1f) * 0.5f * screen.X;
            float py = (ny + 1f) * 0.5f * screen.Y;
            if (px >= r.X && px <= r.XMax && py >= r.Y && py <= r.YMax)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether a collider on <paramref name="layer"/> is scenery the lens must stay out of. The
    /// characters are not: the lens passes through no one, and a shoulder brushing the near
    /// plane is not looking out of a house. Nor are the "Ignore Raycast" colliders: the guards
    /// over railings and promenade edges are invisible blockers that only stop her body, draw
    /// nothing and are left out of the shot's sweeps on purpose, so a lens inside one shows
    /// the open view past the railing.
    /// </summary>
    public static bool IsScenery(int layer, bool partOfACharacter) =>
        !partOfACharacter && layer != GameLayers.Player && layer != GameLayers.Enemy && layer != Layers.IgnoreRaycast;

    public override void LateFrame()
    {
        var gm = AutoplayBot.Claimed<GameManager>();
        var player = gm?.Player;
        if (!player.IsAlive())
        {
            return;
        }

        int scene = SceneManager.ActiveScene?.Handle ?? -1;
        if (scene != _levelScene)
        {
            _levelScene = scene;
            _levelReported = false;
            if (ReportLevels)
            {
                Restart();
            }
        }

        var feet = player.Transform.Position;
        var net = player.GetComponent<GroundSafetyNet>();
        bool onGround = net is not null
            ? net.IsOnPlayableGround(feet)
            : GroundSafetyNet.GroundUnder(feet, GroundSafetyNet.DefaultReach, GroundSafetyNet.WalkableLayers, 1 << GameLayers.Water, out _);

        bool follow = FollowShotLive(out var brain);
        bool inside = false, tooNear = false, headSeen = false;
        if (follow)
        {
            var eye = brain!.OutputPosition;
            var lens = brain.OutputLens;
            inside = TouchesScenery(eye, NearPlaneRadius(lens.NearClip, lens.FieldOfView));
            tooNear = Vector3.Distance(eye, feet + new Vector3(0f, FramingHeight, 0f)) < TooNearDistance;
            var head = player.GetBoneTransform(HumanBodyBones.Head);
            var headAt = head is not null ? head.Position : feet + new Vector3(0f, HeadHeight, 0f);
            headSeen = ShowsInPicture(headAt, eye, brain.OutputRotation, lens.FieldOfView, Canvas.ScreenSize, HintCard());
        }

        Count(Time.DeltaTime, onGround, AnyUnposed(scene), follow, inside, tooNear, headSeen);

        if (ReportLevels && !_levelReported && LevelEnded())
        {
            _levelReported = true;
            Log.Raw(CameraLine(SceneManager.ActiveScene?.Name ?? "?"));
        }
    }

    private static bool LevelEnded()
    {
        var hud = AutoplayBot.Claimed<UIManager>();
        return hud is not null && (AutoplayBot.IsShown(hud.MissionCompletePanel) || AutoplayBot.IsShown(hud.MissionFailedPanel));
    }

    private static bool FollowShotLive(out CameraBrain? brain)
    {
        var rig = AutoplayBot.Claimed<CameraManager>();
        brain = rig?.CameraBrain;
        // The orbit round her is the follow rig's shot (a level may hold more than one rig's copy of it).
        if (!brain.IsAlive() || brain!.ActiveVirtualCamera is not OrbitCamera || brain.IsBlending)
        {
            return false;
        }

        // A cutscene or a conversation frames its own shots, even where it leaves the rig live.
        return AutoplayBot.Claimed<TimelineManager>() is not { IsTimelinePlaying: true } && AutoplayBot.Claimed<DialogueManager>() is not { isDialoging: true };
    }

    private static UiRect? HintCard()
    {
        var card = AutoplayBot.Claimed<UIManager>()?.HintPanel;
        if (!card.IsAlive() || !card!.Object.ActiveInHierarchy)
        {
            return null;
        }

        var rect = card.GetComponent<RectTransform>();
        return rect is null ? null : rect.ScreenRect;
    }

    private bool TouchesScenery(Vector3 eye, float radius)
    {
        int n = Physics.OverlapSphere(eye, radius, _touching, Layers.AllMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _touching[i];
            if (IsScenery(c.Object.Layer, partOfACharacter: c.GetComponentInParent<Animator>() is not null))
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyUnposed(int scene)
    {
        if (scene != _bodiesScene)
        {
            // The cast of a level is placed with it; looking once per scene keeps the frames free of searches.
            _bodiesScene = scene;
            _bodies.Clear();
            foreach (var a in Objects.FindAll<Animator>(includeInactive: true))
            {
                if (a.controller is not null && a.isHuman)
                {
                    _bodies.Add(a);
                }
            }
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var a = _bodies[i];
            if (a.IsAlive() && a.Enabled && a.Object.ActiveInHierarchy && a.sampledWeight < UnposedWeight)
            {
                return true;
            }
        }

        return false;
    }
}
