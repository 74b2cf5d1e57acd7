using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Wardrobe;

/// <summary>
/// Tints the shop's display garments when the scene starts: each object of <see cref="clothes"/> draws one colour
/// of <see cref="possibleColors"/> at random, and every direct child wearing its own "StoreTShirt" or
/// "StoreSweater" material takes it, so the pieces of one rack item match and the rack looks stocked.
/// </summary>
public sealed class RandomClothesColor : Behaviour
{
    /// <summary>The material names (of the child's own instance) that are dyed.</summary>
    public static readonly string[] DyedMaterials = ["StoreTShirt (Instance)", "StoreSweater (Instance)"];

    /// <summary>The display items; their direct children carry the renderers.</summary>
    public List<GameObject> clothes = [];

    /// <summary>The colours an item may draw, each equally likely.</summary>
    public List<Color> possibleColors = [];

    protected override void Start()
    {
        if (possibleColors.Count == 0)
        {
            return;
        }

        foreach (var item in clothes)
        {
            if (item is null)
            {
                continue;
            }

            var colour = possibleColors[Platform.Storage.Random.Range(0, possibleColors.Count)];
            for (var i = 0; i < item.transform.childCount; i++)
            {
                if (item.transform.GetChild(i).GetComponent<Renderer>() is { } renderer && Array.IndexOf(DyedMaterials, renderer.material.name) >= 0)
                {
                    renderer.material.SetColor("_Color", colour);
                }
            }
        }
    }
}
