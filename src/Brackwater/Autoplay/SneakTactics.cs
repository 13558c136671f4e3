using Brackwater.Engine;
using Tarn;

namespace Brackwater.Autoplay;

/// <summary>
/// How the bot sneaks, from what a person sees of the watcher: the question mark over the lane and
/// the sparks over his head (he is about to look, or looking) and his head turned down the lane.
/// It holds on only while none of these shows and lets go the moment one does.
/// </summary>
internal sealed class SneakTactics
{
    /// <summary>A head turned further than this share of the full look counts as looking.</summary>
    public const float HeadTurnedWeight = 0.05f;

    private List<Eyesight> _watchers = new();
    private SneakIn? _sneaker;
    private int _lookedIn = -1;

    /// <summary>Whether she should hold on this frame. False when there is no sneaking to do.</summary>
    public bool Decide(out bool hold)
    {
        hold = false;
        int scene = SceneManager.ActiveScene?.Handle ?? -1;
        if (scene != _lookedIn)
        {
            _lookedIn = scene;
            _watchers = Objects.FindAll<Eyesight>(includeInactive: true);
            _sneaker = Objects.FindFirst<SneakIn>();
        }

        // Her hint says when she may go; until then there is nothing to hold for.
        if (!_sneaker.IsAlive() || !_sneaker.Cando || _watchers.Count == 0)
        {
            return false;
        }

        for (int i = 0; i < _watchers.Count; i++)
        {
            if (Watching(_watchers[i]))
            {
                return true;
            }
        }

        hold = true;
        return true;
    }

    private static bool Watching(Eyesight eye)
    {
        if (!eye.IsAlive() || !eye.IsActiveAndEnabled)
        {
            return false;
        }

        return AutoplayBot.IsShown(eye.WonderPanel.IsAlive() ? eye.WonderPanel.Object : null)
            || AutoplayBot.IsShown(eye.Particle)
            || (eye.IK.IsAlive() && eye.IK.Weight > HeadTurnedWeight);
    }
}
