/*
 * Checks who owns a material or mesh when several renderers or filters start from the same one.
 * Each ownership test writes through one object's private view (material, materials or mesh), then
 * reads the other users and the shared asset, which must keep their old values. Order matters
 * here, because reading material has an effect of its own: afterwards sharedMaterial refers to the
 * private instance too. Another test reads properties that were never set and expects the
 * defaults.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Tests.Rendering;

public class MaterialTests : EngineTest
{
    [Fact]
    public void Each_renderer_changes_only_its_own_material_instance()
    {
        var shared = new Material(ShaderKind.Lit) { color = Color.white };
        var a = NewRenderer("a", shared);
        var b = NewRenderer("b", shared);

        a.material.color = Color.red;
        a.material.SetTextureOffset("_MainTex", new Vector2(0.5f, 0f));

        Assert.Equal(Color.red, a.material.color);
        Assert.Equal(Color.white, b.material.color);
        Assert.Equal(Color.white, shared.color);
        Assert.Equal(Vector2.Zero, b.material.GetTextureOffset("_MainTex"));
        Assert.NotSame(a.material, b.material);
        // Two reads must give one object. If each read made a fresh copy, the red written above
        // would be lost at once.
        Assert.Same(a.material, a.material);
        Assert.Same(a.material, a.sharedMaterial);
    }

    [Fact]
    public void Materials_by_index_are_separate_instances_per_renderer()
    {
        var first = new Material(ShaderKind.Lit);
        var second = new Material(ShaderKind.Lit);
        var a = NewRenderer("a", first);
        a.sharedMaterials = [first, second];
        var b = NewRenderer("b", first);
        b.sharedMaterials = [first, second];

        var banner = new Texture2D(2, 2);
        // The write goes to an element of the array that materials returns, so those elements must
        // be the instances the renderer keeps; the next read of materials has to find the banner
        // again.
        a.materials[1].SetTexture("_BannerTex", banner);

        Assert.Same(banner, a.materials[1].GetTexture("_BannerTex"));
        Assert.Null(b.materials[1].GetTexture("_BannerTex"));
        Assert.Null(second.GetTexture("_BannerTex"));
        // BaseMap picks up the texture set as _BannerTex, although this material has no _MainTex.
        Assert.Same(banner, a.materials[1].BaseMap().Texture);
    }

    [Fact]
    public void A_copied_object_gets_its_own_copy_of_an_owned_instance()
    {
        var original = NewRenderer("original", new Material(ShaderKind.Lit));
        // Writing first makes the original own a private instance before it is copied, which is
        // the case under test. A copy that merely kept the reference would turn the original blue.
        original.material.color = Color.green;

        var copy = GameObject.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;
        copy.material.color = Color.blue;

        Assert.Equal(Color.green, original.material.color);
        Assert.Equal(Color.blue, copy.material.color);
    }

    [Fact]
    public void Missing_properties_read_as_the_shader_defaults()
    {
        var material = new Material(ShaderKind.Sky);
        Assert.Equal(Color.white, material.GetColor("_Tint"));
        Assert.Equal(Color.white, material.color);
        Assert.Null(material.mainTexture);
        Assert.Equal(Vector2.One, material.GetTextureScale("_MainTex"));
        // A name that was never set reads as 0 instead of throwing.
        Assert.Equal(0f, material.GetFloat("_Nothing"));
        Assert.Equal(Material.BackgroundQueue, material.renderQueue);
        Assert.True(new Material(ShaderKind.Transparent).IsTransparent);
        Assert.False(new Material(ShaderKind.Lit).IsTransparent);
    }

    [Fact]
    public void Mesh_filter_mesh_is_a_private_copy_of_the_shared_mesh()
    {
        var shared = MeshBuilders.Box(Vector3.One);
        var a = new GameObject("a").AddComponent<MeshFilter>();
        var b = new GameObject("b").AddComponent<MeshFilter>();
        a.sharedMesh = shared;
        b.sharedMesh = shared;

        var own = a.mesh!;
        // A new array holds only zero vectors, so the private mesh collapses to a point. Had it
        // shared its vertices, the shared box's upper bound would drop from 0.5, half of its unit
        // width, to 0.
        own.vertices = new Vector3[own.vertexCount];

        Assert.NotSame(shared, own);
        Assert.Same(shared, b.sharedMesh);
        Assert.Equal(0.5f, shared.bounds.max.X, 4);
    }

    private static MeshRenderer NewRenderer(string name, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(Vector3.One);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }
}
