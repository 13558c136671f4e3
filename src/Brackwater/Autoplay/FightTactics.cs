using System.Numerics;
using Brackwater.Engine;
using Brackwater.Engine.Animation;
using Tarn;

namespace Brackwater.Autoplay;

/// <summary>
/// How the bot fights, from what a person sees: where the nearest opponent stands, how full her
/// own bar is, and whether he is staggering or swinging. It closes in, throws combos by pressing
/// the attack button in time with the blows, and steps away for a moment when her bar runs low
/// and he is not reeling.
/// </summary>
internal sealed class FightTactics
{
    /// <summary>Opponents farther than this are scenery, not a fight.</summary>
    public const float EngageRange = 25f;

    /// <summary>Close enough for her fist to land.</summary>
    public const float StrikeReach = 1.15f;

    /// <summary>Frames between presses: just past the point where a blow chains to the next.</summary>
    public const int PressGapFrames = 16;

    /// <summary>Her bar below this share is low.</summary>
    public const float LowHealth = 0.35f;

    public const int BackOffFrames = 40;
    public const int BackOffRestFrames = 200;

    private static readonly int HurtTag = Animator.StringToHash("Hurt");
    private static readonly int AttackTag = Animator.StringToHash("Attack");

    private List<AIController> _opponents = new();
    private int _lookedIn = -1;
    private int _lastPress = -1000;
    private int _backOffUntil = -1;
    private int _nextBackOff;

    /// <summary>What she does this frame: a world direction to move in (zero to stand) and whether to press attack. False when there is no fight to see.</summary>
    public bool Decide(int frame, out Vector3 move, out bool press)
    {
        move = Vector3.Zero;
        press = false;
        var player = AutoplayBot.Claimed<GameManager>()?.Player;
        var controller = AutoplayBot.Claimed<GameManager>()?.Controller;
        if (!player.IsAlive() || controller is { CanControl: false })
        {
            return false;
        }

        var here = player.Transform.Position;
        var foe = Nearest(here, out float distance);
        if (foe is null)
        {
            return false;
        }

        var toFoe = foe.Transform.Position - here;
        toFoe.Y = 0f;
        var foeState = foe.GetComponent<Animator>()?.GetCurrentAnimatorStateInfo(0) ?? default;
        bool foeReels = foeState.tagHash == HurtTag;
        bool foeSwings = foeState.tagHash == AttackTag;
        float bar = player.GetComponent<CharacterHealth>()?.HealthBar is { } fill ? fill.FillAmount : 1f;

        if (bar < LowHealth && !foeReels && distance < 2.5f && frame >= _nextBackOff && foeSwings)
        {
            _backOffUntil = frame + BackOffFrames;
            _nextBackOff = frame + BackOffRestFrames;
        }

        if (frame < _backOffUntil)
        {
            move = -toFoe;
            return true;
        }

        if (distance > StrikeReach)
        {
            move = toFoe;
            return true;
        }

        if (frame - _lastPress >= PressGapFrames)
        {
            press = true;
            _lastPress = frame;
        }

        return true;
    }

    private AIController? Nearest(Vector3 here, out float distance)
    {
        // Who is in the level is seen once per level; those still waiting off stage count once
        // they come on.
        int scene = SceneManager.ActiveScene?.Handle ?? -1;
        if (scene != _lookedIn)
        {
            _lookedIn = scene;
            _opponents = Objects.FindAll<AIController>(includeInactive: true);
        }

        AIController? best = null;
        distance = float.PositiveInfinity;
        for (int i = 0; i < _opponents.Count; i++)
        {
            var ai = _opponents[i];
            if (!ai.IsAlive() || !ai.IsActiveAndEnabled || ai.GetComponent<CharacterHealth>() is { IsDead: true })
            {
                continue;
            }

            float d = Steering.FlatDistance(ai.Transform.Position, here);
            if (d < distance && d < EngageRange)
            {
                distance = d;
                best = ai;
            }
        }

        return best;
    }
}
