namespace Brackwater.Engine.Characters;

/// <summary>
/// Where a head's hair reaches and how thick it lies, for <see cref="HairMeshes.Shell"/>. Heights
/// are on the unit head: 1 is the crown, 0 the level of the eyes' middle, −1 the chin. The
/// hairline runs through <see cref="Fringe"/> over the forehead, <see cref="Temple"/> at the
/// temples, <see cref="Side"/> over the ears and <see cref="Back"/> at the nape; thicknesses are
/// shares of the head's size.
/// </summary>
public readonly record struct HairShape(
    float Fringe,
    float Temple,
    float Side,
    float Back,
    float Thickness,
    float Crown = 0.04f,
    float Puff = 0f,
    int Locks = 0,
    float LockDepth = 0f);
