/*
 * Distinguishes a director's playback states, with Stopped as the zero default.
 */
namespace Brackwater.Engine.Sequencer;

public enum DirectorState
{
    Stopped,
    Playing,
    Paused,
}
