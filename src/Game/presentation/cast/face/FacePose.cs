namespace Brackwater.Game.Cast;

/// <summary>
/// How far each feature of a face sits from its resting place: brows raised and tilted, lids
/// lowered, and the mouth's width, opening and curve. Poses blend linearly, so a face moves
/// from one mood to the next without a jump.
/// </summary>
public readonly record struct FacePose(float BrowRaise, float BrowTilt, float Lids, float MouthWidth, float MouthOpen, float MouthCurve)
{
    /// <summary>The resting face: a slight smile under brows eased up a little from how they are built.</summary>
    public static readonly FacePose Neutral = new(0f, 7f, 0f, 1f, 0f, 0.25f);

    /// <summary>
    /// The pose of each expression. Brow raise is a share of the brow's height above the eye
    /// (negative lowers it), tilt in degrees lifts the inner ends (negative knits them), lids
    /// and mouth opening run 0…1, the curve −1 (corners down) … 1 (corners up). Tilts count from
    /// the brows as built, which knit a little.
    /// </summary>
    public static FacePose Of(FaceExpression expression) => expression switch
    {
        FaceExpression.Happy => new(0.25f, 10f, 0.28f, 1.25f, 0.35f, 1f),
        FaceExpression.Sad => new(-0.05f, 22f, 0.35f, 0.85f, 0f, -0.75f),
        FaceExpression.Surprised => new(0.75f, 12f, 0f, 0.6f, 0.85f, 0f),
        FaceExpression.Hurt => new(-0.2f, 20f, 0.65f, 1.2f, 0.45f, -0.5f),
        FaceExpression.Determined => new(-0.3f, -8f, 0.25f, 0.9f, 0f, -0.25f),
        _ => Neutral,
    };

    public static FacePose Lerp(in FacePose a, in FacePose b, float t) => new(
        a.BrowRaise + ((b.BrowRaise - a.BrowRaise) * t),
        a.BrowTilt + ((b.BrowTilt - a.BrowTilt) * t),
        a.Lids + ((b.Lids - a.Lids) * t),
        a.MouthWidth + ((b.MouthWidth - a.MouthWidth) * t),
        a.MouthOpen + ((b.MouthOpen - a.MouthOpen) * t),
        a.MouthCurve + ((b.MouthCurve - a.MouthCurve) * t));
}
