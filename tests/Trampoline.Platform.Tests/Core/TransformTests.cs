/*
 * Checks the transform hierarchy: how local and world placement are derived from each other, how
 * rotation and reparenting work, and which values are refused. Parents hand their position,
 * rotation and scale down to their children, so most tests build a small chain and compare world
 * values with results worked out by hand. WorldVersion is the change counter these tests rely on:
 * it must grow when the object or an ancestor moves and stay put when nothing changed.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Tests.Core;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, because composed rotations leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPlacement_ComposesParentPositionRotationAndScale()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);

        // The parent's +z points along world +x, and its scale doubles the offset.
        AssertClose(new Vector3(12, 0, 0), child.position);
        AssertClose(Vector3.UnitX, child.forward);
        AssertClose(new Vector3(2, 2, 2), child.lossyScale);

        // Setting a world position solves for the local one: the offset from the parent is (0, 4,
        // 0), the yaw leaves y alone, and dividing by the scale 2 gives (0, 2, 0).
        child.position = new Vector3(10, 4, 0);
        AssertClose(new Vector3(0, 2, 0), child.localPosition);
    }

    /// <summary>
    /// Uneven scale and a rotation about three axes make each inverse undo both parts in the right
    /// order.
    /// </summary>
    [Fact]
    public void PointAndDirectionConversions_RoundTrip()
    {
        var t = new GameObject("t").transform;
        t.SetPositionAndRotation(new Vector3(1, 2, 3), Rotations.Euler(20, 40, 60));
        t.localScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.5f, -1, 2);
        AssertClose(p, t.InverseTransformPoint(t.TransformPoint(p)));
        AssertClose(p, t.InverseTransformDirection(t.TransformDirection(p)));
        AssertClose(p, t.InverseTransformVector(t.TransformVector(p)));
        // A direction is rotated but not scaled, so its length survives even under the scale (1,
        // 2, 3).
        Assert.Equal(p.Length(), t.TransformDirection(p).Length(), 4);
    }

    [Fact]
    public void RotateOwnFrame_VersusWorld()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        t.Rotate(new Vector3(90, 0, 0));

        // Own-frame pitch after a 90 yaw tips the nose down along world +x... down.
        AssertClose(-Vector3.UnitY, t.forward);

        var w = new GameObject("w").transform;
        w.eulerAngles = new Vector3(0, 90, 0);
        w.Rotate(new Vector3(90, 0, 0), Space.World);

        // A world pitch turns about world x, which is the object's forward axis: the nose stays on +x.
        AssertClose(Vector3.UnitX, w.forward);
    }

    /// <summary>
    /// A zero rotation must be a true no-op, not a multiplication by identity that could shift the
    /// last digits and raise the version of the whole subtree.
    /// </summary>
    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void RotateByNothing_LeavesTheTransformAndItsChildrenUnmoved(Space space)
    {
        var t = new GameObject("t").transform;
        // The components are not quite of unit length, their squares adding up to 0.9889, so any
        // renormalising by Rotate would show.
        t.rotation = new Quaternion(0.1f, 0.7f, 0.2f, 0.67f);
        var child = new GameObject("c", t).transform;
        // Read back after the setter, so the comparison covers only what Rotate does.
        var rotation = t.rotation;
        var (own, childs) = (t.WorldVersion, child.WorldVersion);

        t.Rotate(Vector3.Zero, space);

        Assert.Equal(rotation, t.rotation);
        Assert.Equal(own, t.WorldVersion);
        Assert.Equal(childs, child.WorldVersion);

        // Even a thousandth of a degree counts as a change, so the no-op may not be widened to
        // small angles.
        t.Rotate(new Vector3(0f, 1e-3f, 0f), space);
        Assert.True(t.WorldVersion > own);
        Assert.True(child.WorldVersion > childs);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(5, 0, 0));
        AssertClose(Vector3.UnitX, t.forward);
        // Facing +x from the default +z is a yaw of 90 degrees, and up must stay vertical.
        Assert.Equal(90f, t.eulerAngles.Y, 2);
        AssertClose(Vector3.UnitY, t.up);
    }

    [Fact]
    public void SetParent_KeepsWorldPlacementOrLocal()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(0, 5, 0);
        parent.eulerAngles = new Vector3(0, 45, 0);
        var child = new GameObject("c").transform;
        child.position = new Vector3(1, 1, 1);

        // Keeping the world placement means the local values absorb the parent's height of 5 and
        // yaw of 45 degrees.
        child.SetParent(parent, worldPositionStays: true);
        AssertClose(new Vector3(1, 1, 1), child.position);
        Assert.True(Rotations.Angle(Quaternion.Identity, child.rotation) < 0.01f);

        var other = new GameObject("o").transform;
        other.localPosition = new Vector3(1, 0, 0);
        // Without it the local values stay as they are, so the object moves in the world to
        // wherever the parent maps them.
        other.SetParent(parent, worldPositionStays: false);
        AssertClose(new Vector3(1, 0, 0), other.localPosition);
        AssertClose(parent.TransformPoint(new Vector3(1, 0, 0)), other.position);
    }

    /// <summary>
    /// Accepting this would make a cycle, so the call leaves the parent unset and logs an error
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void SetParent_UnderOwnDescendant_IsRefused()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b", a).transform;
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Contains(Errors, e => e.Contains("own descendant"));
    }

    [Fact]
    public void WorldVersion_MovesWhenAnAncestorMoves()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b", a).transform;
        var c = new GameObject("c", b).transform;
        // Reads the position first so that any value kept from this read would be out of date
        // after the ancestor moves.
        _ = c.position;
        var before = c.WorldVersion;
        a.position = new Vector3(0, 1, 0);
        Assert.True(c.WorldVersion > before);
        AssertClose(new Vector3(0, 1, 0), c.position);
        var again = c.WorldVersion;
        // A second move, made after the new position was read, must be noticed just like the
        // first, two levels down.
        a.position = new Vector3(0, 2, 0);
        Assert.True(c.WorldVersion > again);
        AssertClose(new Vector3(0, 2, 0), c.position);
    }

    /// <summary>
    /// A NaN in one component rejects the whole assignment: the old position stays and an error is
    /// logged.
    /// </summary>
    [Fact]
    public void NonFiniteValues_AreRefused()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(Vector3.Zero, t.position);
        Assert.NotEmpty(Errors);
    }
}
