using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;

namespace Tarn;

/// <summary>
/// Keeps a speaker's gestures in a conversation's close-up: while the speaker acts (waves,
/// points, shrugs, holds up the hands in fright), the face rises a little in the frame and the
/// shot eases wider until every hand the gesture lifts shows above the dialogue box; once the
/// action is over the shot settles back into the close-up. A hand left hanging at the side stays
/// out of it, as in any close shot. The camera keeps its place, so only the framing moves. The
/// shot holds its widest for as long as one action plays, so a looping gesture does not make it
/// breathe, and closes in slowly when the next action or the talk itself needs less.
/// </summary>
public sealed class GestureFraming
{
    /// <summary>The widest the shot opens for a gesture, degrees.</summary>
    public const float MaxFieldOfView = 40f;

    /// <summary>How far up the face moves in the frame while the speaker gestures, as a share of the screen's height.</summary>
    public const float Lift = 0.1f;

    /// <summary>Room kept round the hands, as a share of the frame's half-height.</summary>
    public const float Margin = 0.12f;

    private const float OpenRate = 5f;
    private const float CloseRate = 1.6f;

    // A hand this far above the hips, or this far in front of them, is doing something; hands at rest hang lower and closer.
    private const float Lifted = 0.04f;
    private const float Forward = 0.16f;

    private static readonly int Interacting = Animator.StringToHash("Interacting");

    private static readonly HumanBodyBones[] Hands = [HumanBodyBones.LeftHand, HumanBodyBones.RightHand];

    private VirtualCamera? _camera;
    private Animator? _speaker;
    private float _closeUp;
    private float _fieldOfView;
    private Vector2 _restOffset;
    private float _lift;
    private float _held;
    private int _action;

    /// <summary>The field of view the shot has now.</summary>
    public float FieldOfView => _fieldOfView;

    /// <summary>How far the face is lifted in the frame now, as a share of the screen's height.</summary>
    public float Lifting => _lift;

    /// <summary>Starts watching <paramref name="speaker"/> in <paramref name="camera"/>, whose close-up field of view is <paramref name="closeUp"/>.</summary>
    public void Begin(VirtualCamera? camera, Animator? speaker, float closeUp)
    {
        End();
        _camera = camera;
        _speaker = speaker;
        _closeUp = closeUp;
        _fieldOfView = closeUp;
        _lift = 0f;
        _held = closeUp;
        _action = 0;
        _restOffset = camera.IsAlive() ? camera!.Composer.ScreenOffset : Vector2.Zero;
    }

    /// <summary>Gives the camera back the framing the scene gave it.</summary>
    public void End()
    {
        if (_camera.IsAlive())
        {
            _camera!.Composer.ScreenOffset = _restOffset;
        }

        _camera = null;
        _speaker = null;
    }

    /// <summary>
    /// One frame of framing. <paramref name="visibleBottom"/> is the lowest line of the screen
    /// that the shot shows (the top of the dialogue box), as a share of the screen's height
    /// from its middle, negative below it.
    /// </summary>
    public void Step(float dt, float aspect, float visibleBottom = -0.5f)
    {
        if (!_camera.IsAlive() || !_speaker.IsAlive() || !(dt > 0f))
        {
            return;
        }

        bool acting = _speaker!.GetBool(Interacting);
        int action = acting ? _speaker.GetCurrentAnimatorStateInfo(0).shortNameHash : 0;
        if (action != _action)
        {
            _action = action;
            _held = _closeUp;
        }

        float lift = acting ? Lift : 0f;
        if (acting)
        {
            _held = MathF.Max(_held, Math.Clamp(HandsFieldOfView(aspect, lift, Math.Clamp(visibleBottom, -0.5f, 0f)), _closeUp, MathF.Max(_closeUp, MaxFieldOfView)));
        }

        float wanted = acting ? _held : _closeUp;
        float rate = wanted > _fieldOfView ? OpenRate : CloseRate;
        float step = 1f - MathF.Exp(-rate * dt);
        _fieldOfView += (wanted - _fieldOfView) * step;
        _lift += (lift - _lift) * (1f - MathF.Exp(-(acting ? OpenRate : CloseRate) * dt));
        _camera!.Lens.FieldOfView = _fieldOfView;
        _camera.Composer.ScreenOffset = _restOffset + new Vector2(0f, _lift);
    }

    /// <summary>The narrowest field of view that shows every lifted hand between the top of the screen and <paramref name="bottom"/>, the face held <paramref name="lift"/> above the middle.</summary>
    private float HandsFieldOfView(float aspect, float lift, float bottom)
    {
        var eye = _camera!.Transform.Position;
        var aim = _camera.LookAtPoint ?? (eye + _camera.Transform.Forward);
        var forward = aim - eye;
        if (forward.LengthSquared() < 1e-8f)
        {
            return _closeUp;
        }

        forward = Vector3.Normalize(forward);
        var right = MathX.SafeNormalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var hips = _speaker!.GetBoneTransform(HumanBodyBones.Hips);
        var facing = _speaker.Transform.Forward;

        // In units of the frame's half-height: the face sits at 2·lift, the top edge at 1, the box at 2·bottom.
        float face = 2f * (lift + _restOffset.Y);
        float above = 1f - Margin - face;
        float below = face - (2f * bottom) - Margin;
        float half = 0f;
        foreach (var bone in Hands)
        {
            var hand = _speaker.GetBoneTransform(bone);
            if (hand is null || (hips is not null && !Raised(hand.Position - hips.Position, facing)))
            {
                continue;
            }

            var d = hand.Position - eye;
            float depth = Vector3.Dot(d, forward);
            if (depth < 0.2f)
            {
                continue;
            }

            float across = MathF.Abs(Vector3.Dot(d, right)) / depth;
            float upward = Vector3.Dot(d, up) / depth;
            half = MathF.Max(half, across / (MathF.Max(aspect, 0.1f) * (1f - Margin)));
            if (upward > 0f && above > 0.05f)
            {
                half = MathF.Max(half, upward / above);
            }
            else if (upward < 0f && below > 0.05f)
            {
                half = MathF.Max(half, -upward / below);
            }
        }

        return 2f * MathF.Atan(half) * (180f / MathF.PI);
    }

    private static bool Raised(Vector3 fromHips, Vector3 facing) => fromHips.Y > Lifted || Vector3.Dot(fromHips, facing) > Forward;
}
