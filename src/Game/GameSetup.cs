using Tarn;

namespace Brackwater.Game;

/// <summary>What the game adds to a fresh world before its first scene: its random seed and its generated assets.</summary>
public static class GameSetup
{
    private static readonly List<Action> AssetRegistrations = new();

    /// <summary>Adds a step that registers generated assets (meshes, sprites, clips) by name for content files.</summary>
    public static void AddAssets(Action register)
    {
        lock (AssetRegistrations)
        {
            AssetRegistrations.Add(register);
        }
    }

    public static void Install(int? seed)
    {
        if (seed is int s)
        {
            GameRandom.Seed(s);
        }

        Action[] steps;
        lock (AssetRegistrations)
        {
            steps = AssetRegistrations.ToArray();
        }

        foreach (var step in steps)
        {
            step();
        }
    }
}
