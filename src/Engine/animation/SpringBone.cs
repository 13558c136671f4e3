using Brackwater.Engine.IK;
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Animation;

/// <summary>
/// Lets a dangling part (a ponytail, a braid, a charm on a bag) trail its parent on a light
/// spring: the tip is pulled toward where the rest pose would put it, slowed by damping and
/// pulled down a little by gravity, and the bone turns to point at it. The spring is stepped in
/// fixed small steps, so it behaves the same at any frame rate, and a long frame only advances
/// it by a bounded amount; the swing never leaves a cone round the rest direction. Chains work
/// by giving each link its own spring, the links below their parents.
/// </summary>
public sealed class SpringBone : Component
{
    /// <summary>Pull of the tip back toward its rest place, per second squared.</summary>
    public float Stiffness = 60f;

    /// <summary>How quickly swinging dies down, per second.</summary>
    public float Damping = 7f;

    /// <summary>Downward pull on the tip, metres per second squared (how much the part sags).</summary>
    public float Gravity = 2.5f;

    /// <summary>Largest swing away from the rest direction, degrees.</summary>
    public float MaxAngle = 55f;

    /// <summary>Where the tip sits in the bone's own space at rest (its direction and length).</summary>
    public Vector3 Tip = new(0f, -0.2f, 0f);

    /// <summary>Length of one simulation step, seconds.</summary>
    public const float StepSeconds = 1f / 60f;

    /// <summary>Most steps taken in one frame: a longer frame advances the spring by this much time only.</summary>
    public const int MaxSteps = 6;

    /// <summary>Beyond this distance from the main camera the part hangs at rest and costs nothing, metres.</summary>
    public float RestBeyond = 25f;

    private bool _resting;

    private Quaternion _restLocal = Quaternion.Identity;
    private Vector3 _tipWorld;
    private Vector3 _velocity;
    private bool _begun;
    private Vector3 _scale = Vector3.One;

    /// <summary>The simulated tip in world space.</summary>
    public Vector3 TipPosition => _tipWorld;

    /// <summary>The tip's speed now, metres per second.</summary>
    public float Speed => _velocity.Length();

    /// <summary>The bone's local rotation before the spring moved it.</summary>
    public Quaternion RestRotation => _restLocal;

    protected override void OnStart() => Begin();

    /// <summary>Puts the tip back at rest under the bone's current parent, at a standstill (after a teleport, say).</summary>
    public void ResetSpring()
    {
        if (_begun)
        {
            Transform.LocalRotation = _restLocal;
        }

        Begin();
    }

    private void Begin()
    {
        if (!_begun)
        {
            _restLocal = Transform.LocalRotation;
        }

        _begun = true;
        _scale = Transform.LossyScale;
        _velocity = Vector3.Zero;
        _tipWorld = RestTip(out _);
    }

    protected override void OnLateFrame()
    {
        // Too far off to see it sway: keep still, and start again from rest on coming near.
        var camera = Camera.Main;
        bool far = camera is not null && Vector3.DistanceSquared(camera.Transform.Position, Transform.Position) > RestBeyond * RestBeyond;
        if (far)
        {
            if (!_resting && _begun)
            {
                Transform.LocalRotation = _restLocal;
            }

            _resting = true;
            return;
        }

        if (_resting)
        {
            _resting = false;
            ResetSpring();
        }

        Advance(Time.DeltaTime);
    }

    /// <summary>Moves the spring on by <paramref name="dt"/> seconds and turns the bone after the tip.</summary>
    public void Advance(float dt)
    {
        if (!_begun)
        {
            Begin();
        }

        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        var pivot = Transform.Position;
        var restTip = RestTip(out var restWorld);
        float length = Vector3.Distance(restTip, pivot);
        if (length < 1e-5f || !float.IsFinite(length))
        {
            return;
        }

        var restDir = (restTip - pivot) / length;
        if (!IKMath.IsFinite(_tipWorld) || !IKMath.IsFinite(_velocity) || Vector3.DistanceSquared(_tipWorld, restTip) > 9f * length * length)
        {
            // Lost, or left far behind by a jump of the whole character: start again from rest.
            _tipWorld = restTip;
            _velocity = Vector3.Zero;
        }

        int steps = Math.Min(MaxSteps, (int)MathF.Ceiling(dt / StepSeconds));
        float h = MathF.Min(dt, MaxSteps * StepSeconds) / steps;
        var gravity = new Vector3(0f, -Gravity, 0f);
        float maxAngle = Math.Clamp(MaxAngle, 0f, 179f) * (MathF.PI / 180f);
        float minDot = MathF.Cos(maxAngle);
        for (int i = 0; i < steps; i++)
        {
            var pull = (Stiffness * (restTip - _tipWorld)) - (Damping * _velocity) + gravity;
            _velocity += pull * h;
            var moved = _tipWorld + (_velocity * h);

            // Keep the part its length and inside its cone; speed along the part itself is dropped.
            var dir = moved - pivot;
            dir = dir.LengthSquared() < 1e-12f ? restDir : Vector3.Normalize(dir);
            if (Vector3.Dot(restDir, dir) < minDot)
            {
                var axis = Vector3.Cross(restDir, dir);
                axis = axis.LengthSquared() < 1e-12f ? MathX.Right : Vector3.Normalize(axis);
                dir = Vector3.Transform(restDir, Quaternion.CreateFromAxisAngle(axis, maxAngle));
            }

            var placed = pivot + (dir * length);
            _velocity = (placed - _tipWorld) / h;
            _velocity -= Vector3.Dot(_velocity, dir) * dir;
            _tipWorld = placed;
        }

        var parent = Transform.Parent;
        var parentRotation = parent?.Rotation ?? Quaternion.Identity;
        var world = IKMath.FromTo(restDir, _tipWorld - pivot) * restWorld;
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * world);
    }

    /// <summary>Where the rest pose puts the tip under the parent as it is now, and the bone's rest rotation in the world.</summary>
    private Vector3 RestTip(out Quaternion restWorld)
    {
        var parent = Transform.Parent;
        restWorld = (parent?.Rotation ?? Quaternion.Identity) * _restLocal;
        return Transform.Position + Vector3.Transform(Tip * _scale, restWorld);
    }
}
