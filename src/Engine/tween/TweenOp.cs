/*
 * Names the control requests for a tween, with completing kills kept separate.
 */
namespace Brackwater.Engine.Tween;

internal enum TweenOp
{
    Kill,
    KillComplete,
    Complete,
    Restart,
    PlayBackwards,
    PlayForward,
    Pause,
    Play,
}
