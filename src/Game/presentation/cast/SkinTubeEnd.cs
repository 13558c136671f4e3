namespace Brackwater.Game.Cast;

/// <summary>How one end of a lofted piece finishes: rounded shut (a fingertip, a foot) or open with a hem (a sleeve, a skirt).</summary>
internal enum SkinTubeEnd
{
    Capped,
    Hemmed,
}
