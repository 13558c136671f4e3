/*
 * Checks the two-way table between layer numbers and names: built-in names, newly defined ones,
 * and definitions that must be refused. Definitions are static and outlast a test, so the tests
 * use high, otherwise free numbers.
 */
namespace Brackwater.Engine.Tests;

public class LayerNameTests
{
    [Fact]
    public void TheEngineNamesOnlyTheLayersItGivesMeaningTo()
    {
        Assert.Equal(Layers.Default, Layers.FromName("Default"));
        Assert.Equal(Layers.IgnoreRaycast, Layers.FromName("Ignore Raycast"));
        Assert.Null(Layers.NameOf(30));
        Assert.Equal(-1, Layers.FromName("Nowhere"));
    }

    [Fact]
    public void NamingALayerLetsMasksAndContentUseTheName()
    {
        // Giving the same pair twice must be accepted; a differing pair is what throws.
        Layers.Define(29, "Marsh");
        Layers.Define(29, "Marsh");
        Assert.Equal(29, Layers.FromName("Marsh"));
        Assert.Equal("Marsh", Layers.NameOf(29));
        Assert.Equal((1 << 29) | (1 << Layers.Default), Layers.Mask("Marsh", "Default"));
    }

    [Theory]
    [InlineData(TestLayers.Ground, "Meadow")]
    [InlineData(28, "Ground")]
    [InlineData(Layers.Default, "Floor")]
    [InlineData(32, "Beyond")]
    [InlineData(-1, "Below")]
    [InlineData(27, " ")]
    public void ALayerKeepsOneNameAndANameOneLayer(int layer, string name)
    {
        string? before = Layers.NameOf(layer);
        Assert.ThrowsAny<ArgumentException>(() => Layers.Define(layer, name));
        Assert.Equal(before, Layers.NameOf(layer));
        // The guard is for the -1 row: FromName answers -1 for an unknown name, so "Below" would
        // otherwise seem to be defined on layer -1.
        Assert.False(layer >= 0 && Layers.FromName(name) == layer);
    }
}
