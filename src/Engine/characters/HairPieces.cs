using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Characters;

/// <summary>
/// The rigid volumes each hair style is built from, as data: the 3D model places them on the
/// head and the portraits draw the same ones seen from the front, so both show one hairdo.
/// A ponytail's swinging links hang from bones of their own and are not among them.
/// </summary>
public static class HairPieces
{
    /// <summary>Where the middle of the head's ball sits above the head bone, before the head's scale.</summary>
    public const float BallHeight = 0.12f;

    /// <summary>Where a ponytail's tie gathers the hair, before the head's scale.</summary>
    public static readonly Vector3 TailRoot = new(0f, 0.2f, -0.14f);

    /// <summary>Where the knot of a bow sits in the hair, to one side of the crown, before the head's scale.</summary>
    public static readonly Vector3 BowKnot = new(0.06f, 0.26f, 0.015f);

    /// <summary>Where the hair reaches on the head and how thick it lies, for each style.</summary>
    public static HairShape ShapeOf(HairStyle style) => style switch
    {
        HairStyle.Ponytail => new HairShape(0.36f, 0.12f, 0.02f, -0.42f, 0.075f, Crown: 0.05f, Locks: 3, LockDepth: 0.14f),
        HairStyle.Bob => new HairShape(0.34f, 0.05f, -0.62f, -0.7f, 0.09f, Crown: 0.05f, Puff: 0.16f, Locks: 4, LockDepth: 0.12f),
        HairStyle.Long => new HairShape(0.34f, 0.05f, -0.55f, -0.8f, 0.085f, Crown: 0.05f, Puff: 0.08f, Locks: 3, LockDepth: 0.14f),
        HairStyle.Buns => new HairShape(0.42f, 0.18f, 0.05f, -0.38f, 0.07f, Crown: 0.04f, Locks: 2, LockDepth: 0.08f),
        HairStyle.Short => new HairShape(0.5f, 0.3f, 0.12f, -0.36f, 0.06f, Crown: 0.06f, Locks: 3, LockDepth: 0.08f),
        _ => new HairShape(0.5f, 0.28f, 0.1f, -0.34f, 0.065f, Crown: 0.04f),
    };

    /// <summary>The pieces of a style on a head of scale <paramref name="hs"/>, the shell first.</summary>
    public static HairPiece[] Of(HairStyle style, float hs)
    {
        var pieces = new List<HairPiece>(6)
        {
            new("Cap", HairMeshes.Shell(ShapeOf(style)), new Vector3(0, BallHeight * hs, 0), new Vector3(hs), Quaternion.Identity),
        };

        var ball = CharacterMeshes.Ball;
        switch (style)
        {
            case HairStyle.Ponytail:
                pieces.Add(new("Tie", CharacterMeshes.Bead, new Vector3(TailRoot.X, TailRoot.Y, -0.128f) * hs, new Vector3(0.05f, 0.05f, 0.035f) * hs, Quaternion.Identity, Accent: true));
                break;
            case HairStyle.Long:
                pieces.Add(new("Back", ball, new Vector3(0, -0.02f * hs, -0.085f * hs), new Vector3(0.23f, 0.36f, 0.09f) * hs, Quaternion.Identity));
                break;
            case HairStyle.Buns:
                pieces.Add(new("Bun_L", ball, new Vector3(-0.085f * hs, 0.255f * hs, -0.035f * hs), new Vector3(0.105f) * hs, Quaternion.Identity));
                pieces.Add(new("Bun_R", ball, new Vector3(0.085f * hs, 0.255f * hs, -0.035f * hs), new Vector3(0.105f) * hs, Quaternion.Identity));
                break;
            case HairStyle.Spiky:
                for (int i = 0; i < 5; i++)
                {
                    float a = (i - 2) * 22f;
                    var pos = new Vector3(MathF.Sin(a * MathF.PI / 180f) * 0.07f, 0.255f, -0.02f - (MathF.Abs(i - 2) * 0.012f)) * hs;
                    pieces.Add(new("Spike" + i, CharacterMeshes.Flare(0.035f, 0.004f, 0.09f), pos, new Vector3(hs), MathX.Euler(-20, 0, -a * 0.8f)));
                }

                break;
        }

        return pieces.ToArray();
    }
}
