/*
 * Lays out a few blocks, lets the navigation system bake them and asks for a path from x = -6 to x
 * = 6, so the path status tells how a layer is treated.
 */
using Brackwater.Engine.Navigation;

namespace Brackwater.Game.Tests.Guidance;

/// <summary>What the game's layers mean to the walkable map it bakes from a level.</summary>
public sealed class GameLayerNavigationTests : GameTest
{
    [Theory]
    [InlineData(GameLayers.Ground, PathStatus.Complete)]
    [InlineData(GameLayers.Props, PathStatus.Complete)]
    [InlineData(GameLayers.Water, PathStatus.Partial)]
    public void ABridgeAcrossAGapIsWalkableUnlessItIsWater(int layer, PathStatus expected)
    {
        PathFixture.Block("West", -6, 0, 8, 10, height: 1f, y: -1f, layer: GameLayers.Ground);
        PathFixture.Block("East", 6, 0, 8, 10, height: 1f, y: -1f, layer: GameLayers.Ground);
        // The banks end at x = -2 and x = 2. A bridge 4.2 wide overlaps each by 0.1, with its top
        // level with theirs at y = 0.
        PathFixture.Block("Bridge", 0, 0, 4.2f, 10, height: 1f, y: -1f, layer: layer);
        var path = new NavPath();
        Assert.Equal(expected, NavSystem.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), path));
    }

    [Theory]
    [InlineData(GameLayers.Player)]
    [InlineData(GameLayers.Enemy)]
    public void AStandingCharacterNeitherCarriesNorBlocksAPath(int layer)
    {
        PathFixture.Block("Ground", 0, 0, 20, 10, height: 1f, y: -1f, layer: GameLayers.Ground);
        PathFixture.Block("Wall", 0, 0, 1, 10, height: 2f, y: 0f, layer: layer);
        var path = new NavPath();
        Assert.Equal(PathStatus.Complete, NavSystem.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), path));
        // Two corners mean a straight line through the wall. It is as deep as the ground, so a
        // blocking wall would leave no way round.
        Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void ContentNamesTheGamesLayers()
    {
        foreach (var (layer, name) in GameLayers.Table)
        {
            Assert.Equal(layer, Layers.FromName(name));
        }
    }
}
