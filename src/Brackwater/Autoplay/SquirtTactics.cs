using Brackwater.Engine;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Autoplay;

/// <summary>
/// How the bot plays the squirt duel, from what a person sees: the ring that shows where the
/// stream is aimed. While the ring looks green (nearer the duel's on-target tint than its
/// off-target one) it keeps a finger on the on-screen squirt button; the moment the ring looks
/// red it lifts the finger. Without a squirt button to reach, it holds the squirt key instead.
/// </summary>
internal sealed class SquirtTactics
{
    /// <summary>The finger that holds the squirt button; taps on other buttons use finger 0.</summary>
    public const int SquirtFinger = 3;

    private List<GunMechanics> _duels = new();
    private int _lookedIn = -1;
    private bool _fingerDown;
    private bool _keyDown;

    /// <summary>Whether she should squirt this frame. False when there is no duel on the screen.</summary>
    public bool Decide(out bool hold)
    {
        hold = false;
        int scene = SceneManager.ActiveScene?.Handle ?? -1;
        if (scene != _lookedIn)
        {
            _lookedIn = scene;
            _duels = Objects.FindAll<GunMechanics>(includeInactive: true);
        }

        for (int i = 0; i < _duels.Count; i++)
        {
            var duel = _duels[i];
            if (!duel.IsAlive() || !duel.IsActiveAndEnabled || !duel.CrossHair.IsAlive() || !AutoplayBot.IsShown(duel.CrossHair.Object))
            {
                continue;
            }

            hold = LooksOnTarget(duel.CrossHair.Color, duel.onTarget, duel.offTarget);
            return true;
        }

        return false;
    }

    /// <summary>Whether a tint reads as the on-target one: it lies nearer to it than to the off-target one.</summary>
    public static bool LooksOnTarget(Color shown, Color onTarget, Color offTarget) =>
        Distance(shown, onTarget) < Distance(shown, offTarget);

    /// <summary>Puts the finger on the squirt button (or holds the squirt key) while <paramref name="hold"/>, and lifts it otherwise.</summary>
    public void Press(ScriptedInputProvider input, bool hold)
    {
        var button = AutoplayBot.Claimed<UIManager>()?.TouchButton?.GetComponent<Button>();
        bool reach = hold && ScreenButtons.CanReach(button);
        if (hold && reach)
        {
            input.TouchDown(SquirtFinger, ScreenButtons.Centre(button!));
            _fingerDown = true;
        }
        else if (_fingerDown)
        {
            input.TouchUp(SquirtFinger);
            _fingerDown = false;
        }

        bool key = hold && !reach;
        if (key != _keyDown)
        {
            if (key)
            {
                input.HoldKey(Key.F);
            }
            else
            {
                input.ReleaseKey(Key.F);
            }

            _keyDown = key;
        }
    }

    private static float Distance(Color a, Color b)
    {
        float r = a.r - b.r;
        float g = a.g - b.g;
        float bl = a.b - b.b;
        return (r * r) + (g * g) + (bl * bl);
    }
}
