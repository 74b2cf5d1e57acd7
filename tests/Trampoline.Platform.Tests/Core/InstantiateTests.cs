/*
 * Checks what GameObject.Instantiate copies and what it shares. Linker holds one field for each
 * kind of reference that matters, and the tests build a small template, copy it, and compare
 * identities and values. Its Awakes counter shows both that field values travel with the copy and
 * when the copy itself awakes.
 */
using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Core;

public class InstantiateTests : EngineTest
{
    /// <summary>
    /// Target, Peer and Items are pointed inside the template and must be redirected to the copy;
    /// Outside lies beyond it and must keep its object. The array shows that collections are
    /// duplicated, not shared.
    /// </summary>
    private sealed class Linker : Behaviour
    {
        public GameObject? Target;
        public Linker? Peer;
        public GameObject? Outside;
        public List<GameObject> Items = [];
        public int[] Numbers = [1, 2, 3];
        public int Awakes;

        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Copy_IsDeep_AndInternalReferencesPointAtTheCopies()
    {
        var outside = new GameObject("outside");
        // Tag, layer and the label's position are set to distinctive values so that a copy left at
        // its defaults would be noticed.
        var template = new GameObject("card") { tag = "Card", layer = 5 };
        var label = new GameObject("label", template.transform);
        label.transform.localPosition = new Vector3(1, 2, 3);
        var linker = template.AddComponent<Linker>();
        linker.Target = label;
        linker.Outside = outside;
        linker.Items.Add(label);
        var labelLinker = label.AddComponent<Linker>();
        linker.Peer = labelLinker;

        var list = new GameObject("list");
        var copy = GameObject.Instantiate(template, list.transform);

        Assert.Same(list.transform, copy.transform.parent);
        Assert.Equal("Card", copy.tag);
        Assert.Equal(5, copy.layer);
        var copiedLabel = copy.transform.Find("label")!;
        Assert.NotSame(label.transform, copiedLabel);
        Assert.Equal(new Vector3(1, 2, 3), copiedLabel.localPosition);

        var copiedLinker = copy.GetComponent<Linker>()!;
        Assert.NotSame(linker, copiedLinker);
        Assert.Same(copiedLabel.gameObject, copiedLinker.Target);
        Assert.Same(copiedLabel.gameObject.GetComponent<Linker>(), copiedLinker.Peer);
        Assert.Same(outside, copiedLinker.Outside);
        Assert.Same(copiedLabel.gameObject, Assert.Single(copiedLinker.Items));
        Assert.NotSame(linker.Items, copiedLinker.Items);
        Assert.NotSame(linker.Numbers, copiedLinker.Numbers);
        // Field values are copied (1 from the template's Awake), then the copy awakes on its own.
        Assert.Equal(2, copiedLinker.Awakes);

        // The template is untouched.
        Assert.Same(label, linker.Target);
    }

    [Fact]
    public void CopyOfInactiveTemplate_StaysAsleepUntilActivated()
    {
        var template = new GameObject("template");
        template.AddComponent<Linker>();
        // Deactivated only after AddComponent, so the template has already awoken once. The copy
        // inherits that 1, does not awake while inactive, and reaches 2 on activation.
        template.SetActive(false);
        var copy = GameObject.Instantiate(template);
        var linker = copy.GetComponent<Linker>()!;
        Assert.Equal(1, linker.Awakes);
        copy.SetActive(true);
        Assert.Equal(2, linker.Awakes);
    }
}
