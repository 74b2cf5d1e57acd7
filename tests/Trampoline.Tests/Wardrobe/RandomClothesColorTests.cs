/*
 * Builds a rack of display garments and lets one frame pass, so that RandomClothesColor dyes them,
 * then reads the colours back from the renderers. One test covers a full rack with a null entry in
 * it, the other a rack without a palette. Child makes the rendered pieces both tests hang under
 * their items.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Wardrobe;

namespace Trampoline.Tests.Wardrobe;

/// <summary>The shop's display garments draw their colours when the scene starts, one per rack item.</summary>
public sealed class RandomClothesColorTests : EngineTest
{
    private static readonly Color[] Palette = [new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f)];

    /// <summary>
    /// The material is assigned as the shared one, so pieces built from the same material start out
    /// with a single common colour.
    /// </summary>
    private static Renderer Child(GameObject item, string name, Material material)
    {
        var child = new GameObject(name);
        child.transform.SetParent(item.transform, false);
        child.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(System.Numerics.Vector3.One);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void EachItem_DrawsOneColourOfThePalette_ForItsStoreGarmentsOnly_PastAMissingItem()
    {
        // The material's name decides what is dyed: StoreTShirt and StoreSweater take the item's
        // colour, while Hanger keeps its grey.
        var tshirt = new Material(ShaderKind.Lit) { name = "StoreTShirt" };
        var sweater = new Material(ShaderKind.Lit) { name = "StoreSweater" };
        var hanger = new Material(ShaderKind.Lit) { name = "Hanger", color = new Color(0.5f, 0.5f, 0.5f) };
        var rack = new GameObject("Rack");
        var dyer = rack.AddComponent<RandomClothesColor>();
        dyer.possibleColors = [.. Palette];
        var items = new List<(Renderer Body, Renderer Sleeves, Renderer Hanger)>();
        // The null comes first, so a dyer that stopped at it would leave all twelve items white
        // and fail the palette check.
        dyer.clothes.Add(null!);
        for (var n = 0; n < 12; n++)
        {
            var item = new GameObject($"Item{n}");
            dyer.clothes.Add(item);
            items.Add((Child(item, "Body", tshirt), Child(item, "Sleeves", sweater), Child(item, "Hanger", hanger)));
        }

        Frames(1);

        foreach (var (body, sleeves, rail) in items)
        {
            Assert.Contains(body.material.color, Palette);
            Assert.Equal(body.material.color, sleeves.material.color);
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f), rail.material.color);
        }

        // Twelve items over three colours: the draw is per item, not one colour for the whole rack.
        Assert.True(items.Select(i => i.Body.material.color).Distinct().Count() > 1);
        // The shared material must stay white: dyeing it instead of each renderer's own would give
        // all the items one colour, the last one drawn.
        Assert.Equal(Color.white, tshirt.color);
        Assert.Empty(Errors);
    }

    [Fact]
    public void WithoutColours_NothingIsDyedAndNothingBreaks()
    {
        var rack = new GameObject("Rack");
        var dyer = rack.AddComponent<RandomClothesColor>();
        var item = new GameObject("Item");
        var body = Child(item, "Body", new Material(ShaderKind.Lit) { name = "StoreTShirt" });
        dyer.clothes.Add(item);

        Frames(1);

        Assert.Equal(Color.white, body.sharedMaterial!.color);
        Assert.Empty(Errors);
    }
}
