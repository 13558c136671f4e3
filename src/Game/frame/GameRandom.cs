namespace Tarn;

/// <summary>
/// The game's one random source. Seeding it makes every draw of a run repeatable, which the
/// tests and the playthrough bots rely on; unseeded it starts from the clock.
/// </summary>
public static class GameRandom
{
#pragma warning disable RS0030 // this is the game's one source
    private static Random _source = new();
#pragma warning restore RS0030

    public static int CurrentSeed { get; private set; } = -1;

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
#pragma warning disable RS0030 // this is the game's one source
        _source = new Random(seed);
#pragma warning restore RS0030
    }

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)_source.NextDouble();

    /// <summary>A uniform float between the two ends (either order).</summary>
    public static float Range(float min, float max) => min + ((max - min) * (float)_source.NextDouble());

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the lower end when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _source.Next(minInclusive, maxExclusive);
}
