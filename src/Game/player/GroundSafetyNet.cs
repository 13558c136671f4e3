using System.Collections;
using Brackwater.Engine.Physics;
using Brackwater.Game;
using Tarn;

/// <summary>
/// Keeps a character on the playable ground: it remembers the last spot she stood firmly on
/// walkable ground, and when she ends up off it (in the water, fallen below the ground, or out
/// of the playable area) for longer than a moment, it covers the screen, puts her back on that
/// spot and uncovers it again, so nobody is ever left standing in the sea.
/// </summary>
public sealed class GroundSafetyNet : Component
{
    /// <summary>Default, Ground and Props: what the heroine's ground probes stand on.</summary>
    public const int WalkableLayers = (1 << Layers.Default) | (1 << GameLayers.Ground) | (1 << GameLayers.Props);

    /// <summary>How far below the feet ground still counts as under them, unless a component says otherwise.</summary>
    public const float DefaultReach = 6f;

    /// <summary>Layers she can stand on.</summary>
    public int GroundMask = WalkableLayers;

    /// <summary>Layers that are water: solid for the body, never ground.</summary>
    public int WaterMask = 1 << GameLayers.Water;

    /// <summary>Seconds off the ground before she is brought back (a stumble over a seam is not a fall).</summary>
    public float GraceTime = 0.25f;

    /// <summary>Seconds of each half of the fade: covering, then uncovering.</summary>
    public float FadeTime = 0.3f;

    /// <summary>How far below her feet ground still counts as under her (a jump, a step down).</summary>
    public float GroundReach = DefaultReach;

    /// <summary>Spots this far around her feet must be ground too for a spot to be remembered as safe.</summary>
    public float FootprintRadius = 0.35f;

    /// <summary>The playable area's lowest corner, in world space; an empty area (min = max) leaves only the ground test.</summary>
    public Vector3 AreaMin;

    /// <summary>The playable area's highest corner, in world space.</summary>
    public Vector3 AreaMax;

    private const float ProbeLift = 0.5f;

    // How far below her feet the ground must be for a spot to be remembered as firm.
    private const float FirmReach = 0.6f;
    private readonly WaitSeconds _wait = new(0.3f);
    private Tarn.CharacterController? _controller;
    private Rigidbody? _body;
    private float _offFor;

    // Where the footprint round her feet was last looked at: it is looked at again once she has
    // moved a fraction of its radius, not every frame, since the spot it proves safe is only
    // needed after she has been off the ground for a while.
    private Vector3 _footprintCheckedAt;
    private bool _footprintChecked;

    /// <summary>Where she last stood firmly on walkable ground.</summary>
    public Vector3 LastSafePosition { get; private set; }

    public bool HasSafeSpot { get; private set; }

    /// <summary>She was off the ground at the last check.</summary>
    public bool IsOffGround { get; private set; }

    /// <summary>A fade and move back is under way.</summary>
    public bool Rescuing { get; private set; }

    /// <summary>Times she was brought back.</summary>
    public int Rescues { get; private set; }

    protected override void OnStart()
    {
        _controller = GetComponent<Tarn.CharacterController>();
        _body = GetComponent<Rigidbody>();
        Remember();
    }

    protected override void OnLateFrame()
    {
        var feet = Transform.Position;
        bool groundUnder = GroundUnder(feet, GroundReach, GroundMask, WaterMask, out float height);
        IsOffGround = !(groundUnder && InArea(feet));
        if (!IsOffGround)
        {
            _offFor = 0f;
            if (!Rescuing && (_controller is null || _controller.IsGrounded))
            {
                // The probe just made is the centre of the footprint: its hit tells whether the
                // ground lies within the firm reach, with no second ray down the same line.
                bool firm = feet.Y - height <= FirmReach;
                Remember(feet, firm ? height : float.NegativeInfinity, throttled: true);
            }

            return;
        }

        _offFor += Time.DeltaTime;
        if (_offFor >= GraceTime && HasSafeSpot && !Rescuing)
        {
            StartRoutine(BringBack());
        }
    }

    /// <summary>
    /// Whether a character whose feet are at <paramref name="feet"/> stands on or above walkable
    /// ground inside the playable area: the first solid thing straight below her is ground (not
    /// water) within reach, she is not below the floor she should stand on, and she is inside the area.
    /// </summary>
    public bool IsOnPlayableGround(Vector3 feet) => InArea(feet) && GroundUnder(feet, GroundReach, GroundMask, WaterMask, out _);

    /// <summary>The playable area holds this point (always, when no area is set).</summary>
    public bool InArea(Vector3 p)
    {
        if (AreaMin == AreaMax)
        {
            return true;
        }

        return p.X >= AreaMin.X && p.Y >= AreaMin.Y && p.Z >= AreaMin.Z && p.X <= AreaMax.X && p.Y <= AreaMax.Y && p.Z <= AreaMax.Z;
    }

    /// <summary>
    /// Whether the first solid thing straight below feet at <paramref name="feet"/> (looking from
    /// a little above them, so a body sunk into the floor still finds it) is ground, not water,
    /// within <paramref name="reach"/>; <paramref name="height"/> is that ground's top.
    /// </summary>
    public static bool GroundUnder(Vector3 feet, float reach, int groundMask, int waterMask, out float height)
    {
        height = float.NegativeInfinity;
        var from = feet + new Vector3(0f, ProbeLift, 0f);
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, reach + ProbeLift, groundMask | waterMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }

        height = hit.Point.Y;
        return !Layers.Contains(waterMask, hit.Collider.Object.Layer) && Layers.Contains(groundMask, hit.Collider.Object.Layer);
    }

    private bool GroundBelow(Vector3 feet, float reach, out float height) => GroundUnder(feet, reach, GroundMask, WaterMask, out height);

    private void Remember()
    {
        var feet = Transform.Position;
        Remember(feet, GroundBelow(feet, FirmReach, out float h) ? h : float.NegativeInfinity, throttled: false);
    }

    /// <param name="feet">where her feet are</param>
    /// <param name="h">the firm ground's top under them; negative infinity when there is none within reach</param>
    /// <param name="throttled">whether a footprint looked at a moment ago nearby is taken as still looked at</param>
    private void Remember(Vector3 feet, float h, bool throttled)
    {
        if (float.IsNegativeInfinity(h) || !InArea(feet))
        {
            return;
        }

        float recheck = FootprintRadius * 0.5f;
        if (throttled && _footprintChecked && Vector3.DistanceSquared(feet, _footprintCheckedAt) < recheck * recheck)
        {
            return;
        }

        _footprintCheckedAt = feet;
        _footprintChecked = true;

        // Only a spot with ground all round her feet: put back on the lip of an edge she would slip off again.
        for (int i = 0; i < 4; i++)
        {
            var side = new Vector3(i == 0 ? 1f : i == 1 ? -1f : 0f, 0f, i == 2 ? 1f : i == 3 ? -1f : 0f) * FootprintRadius;
            if (!GroundBelow(feet + side, FirmReach, out _))
            {
                return;
            }
        }

        LastSafePosition = new Vector3(feet.X, MathF.Max(feet.Y, h), feet.Z);
        HasSafeSpot = true;
    }

    private IEnumerator BringBack()
    {
        Rescuing = true;
        var fader = Fading.Instance;
        float speed = 1f / MathF.Max(FadeTime, 0.01f);
        if (fader is not null)
        {
            fader.DoFadeIn(speed);
            _wait.Seconds = FadeTime;
            yield return _wait;
        }

        Transform.Position = LastSafePosition;
        if (_body is not null)
        {
            _body.Velocity = Vector3.Zero;
        }

        Physics.SyncTransforms();
        _offFor = 0f;
        IsOffGround = false;
        Rescues++;
        Log.Info(Object.Name + " is back on firm ground");
        fader?.DoFadeOut(speed);
        Rescuing = false;
    }
}
