/*
 * Distinguishes two step surfaces; an unset value is Ground, being zero.
 */
namespace Brackwater.Engine.Audio;

public enum StepSurface
{
    Ground,
    Water,
}
