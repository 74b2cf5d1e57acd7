/*
 * Compares Engine.ChangeStamp before and after a single change to a small tree of a parent with
 * two children. The constructor builds that tree afresh for each test case and runs a frame, so
 * that setup work is over before a baseline is read. A table of named changes covers structural
 * edits and plain moves, and separate tests cover components that ask for transform moves and a
 * second engine. Stamps are compared only for equality, so the size of a step does not matter.
 */
using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Core;

/// <summary>
/// The engine's change stamp moves on every structural change of its scene graph, and on transform moves only
/// where a component asked for them, so caches built from the graph can trust a stamp that stood still.
/// </summary>
public class ChangeStampTests : EngineTest
{
    private sealed class Probe : Behaviour
    {
    }

    /// <summary>
    /// Opts in to move stamping through the override. Probe leaves the property alone, so moving
    /// the objects in the table test must not count.
    /// </summary>
    private sealed class PlacementSensitive : Component
    {
        internal override bool StampsTransformMoves => true;
    }

    private readonly GameObject parent;
    private readonly GameObject child;
    private readonly GameObject sibling;
    private readonly Probe probe;

    public ChangeStampTests()
    {
        parent = new GameObject("parent");
        child = new GameObject("child", parent.transform);
        // Created after child, so making it the first sibling is a real change of order.
        sibling = new GameObject("sibling", parent.transform);
        probe = child.AddComponent<Probe>();
        Frames(1);
    }

    /// <summary>
    /// Each name must match a case in the switch below. There is no default branch, so an unmatched
    /// name would change nothing, and a row expecting false would pass without testing anything.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "deactivated", true },
        { "reparented", true },
        { "reordered", true },
        { "component added", true },
        { "component destroyed", true },
        { "behaviour disabled", true },
        { "object destroyed", true },
        { "plain object moved", false },
        { "plain object scaled", false },
        { "renamed and retagged", false },
        { "disabled behaviour disabled again", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Stamp_MovesExactlyOnStructuralChanges(string change, bool moves)
    {
        if (change == "disabled behaviour disabled again")
        {
            // Disabling is itself a change, so it is done before the baseline is read. The switch
            // then only repeats a value already set.
            probe.enabled = false;
        }

        var before = Engine.ChangeStamp;
        switch (change)
        {
            case "deactivated":
                child.SetActive(false);
                break;
            case "reparented":
                child.transform.SetParent(null);
                break;
            case "reordered":
                sibling.transform.SetAsFirstSibling();
                break;
            case "component added":
                sibling.AddComponent<Probe>();
                break;
            case "component destroyed":
                Component.Destroy(probe);
                // The frame lets a deferred removal take effect before the stamps are compared.
                Frames(1);
                break;
            case "behaviour disabled":
            case "disabled behaviour disabled again":
                probe.enabled = false;
                break;
            case "object destroyed":
                GameObject.Destroy(sibling);
                Frames(1);
                break;
            case "plain object moved":
                parent.transform.position = new Vector3(3f, 0f, 0f);
                // Running a frame here also shows that a frame without structural changes leaves
                // the stamp alone.
                Frames(1);
                break;
            case "plain object scaled":
                child.transform.localScale = new Vector3(2f, 2f, 2f);
                break;
            case "renamed and retagged":
                child.name = "renamed";
                child.tag = "Player";
                break;
        }

        Assert.Equal(moves, Engine.ChangeStamp != before);
    }

    [Fact]
    public void Stamp_FollowsMovesOfATransformWhoseComponentAskedForThem_AlsoWhenAnAncestorMoves()
    {
        // Added before the baseline, because adding a component moves the stamp too.
        child.AddComponent<PlacementSensitive>();

        var before = Engine.ChangeStamp;
        // The sibling is neither the sensitive object nor one of its ancestors, so its move must
        // go unnoticed.
        sibling.transform.localPosition = new Vector3(1f, 2f, 3f);
        Assert.Equal(before, Engine.ChangeStamp);

        // Turning the parent also changes where child is in the world, so child's request has to
        // cover its ancestors.
        parent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var afterAncestorTurned = Engine.ChangeStamp;
        Assert.NotEqual(before, afterAncestorTurned);

        child.transform.localScale = new Vector3(2f, 2f, 2f);
        Assert.NotEqual(afterAncestorTurned, Engine.ChangeStamp);
    }

    [Fact]
    public void Stamp_IsPerEngine()
    {
        // The new object is given no engine and lands in the current one, which is now this second
        // engine. The baseline is read after that, so only the deactivation is measured.
        using var other = new Engine();
        var otherObject = new GameObject("elsewhere");
        var before = Engine.ChangeStamp;

        otherObject.SetActive(false);

        Assert.Equal(before, Engine.ChangeStamp);
        // Makes the test's own engine current again before the second one is disposed at the end
        // of the method.
        Engine.MakeCurrent();
    }
}
