/*
 * Loads the jump scene into an engine of its own and checks where its objects stand, by name, tag
 * and the world-space boxes of their renderers. The constructor loads the scene and runs one frame
 * before each test; the static GameObject lookups then read from it, and Dispose closes the
 * engine. Footprint joins the boxes of a whole trampoline, while the track and the mats are judged
 * by a single renderer's box. The tests take z as the direction of the run, with the near end at
 * low z and the far end at high z.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

/// <summary>The park's layout: the main bed lies along the jumper's run and facing, and nothing stands in anything else.</summary>
public sealed class JumpSceneLayoutTests : IDisposable
{
    private readonly Engine engine;

    public JumpSceneLayoutTests()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        engine.Tick(1d / 60d);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Several beds share the tag, so the parent's name picks out the main one. Single throws if
    /// none or more than one matches, which fails the test at once.
    /// </summary>
    private static GameObject MainBed => GameObject.FindGameObjectsWithTag(RayCasts.TrampTag).Single(b => b.transform.parent?.name == "Trampoline");

    private static GameObject[] Named(string name) => GameObject.FindGameObjectsWithTag(RayCasts.FloorTag).Where(o => o.name == name).ToArray();

    /// <summary>The box around everything drawn under <paramref name="root"/>.</summary>
    private static Bounds Footprint(GameObject root)
    {
        var renderers = root.GetComponentsInChildren<Renderer>();
        // Starts from a real box, because growing a default one would pull the origin into the
        // result. A root without renderers throws here.
        var box = renderers[0].bounds;
        foreach (var renderer in renderers)
        {
            box.Encapsulate(renderer.bounds);
        }

        return box;
    }

    /// <summary>
    /// Boxes overlap only when they do so on all three axes by more than the slack, so pieces that
    /// merely touch pass. With a.max.X at 1 and b.min.X at 0.995, 0.995 &lt; 0.99 is false and
    /// there is no overlap.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b, float slack = 0.01f) =>
        a.min.X < b.max.X - slack && b.min.X < a.max.X - slack && a.min.Z < b.max.Z - slack && b.min.Z < a.max.Z - slack
        && a.min.Y < b.max.Y - slack && b.min.Y < a.max.Y - slack;

    [Fact]
    public void TheMainBedsLongSide_RunsAlongZ_TheWayTheLobbySpawnFaces()
    {
        var bed = MainBed.transform;
        var lobby = GameObject.Find("LobbySpawn")!.transform;

        // The bed's long side is its local x.
        Assert.True(MathF.Abs(Vector3.Dot(bed.right, Vector3.UnitZ)) > 0.9999f, $"long side along {bed.right}");
        var box = Footprint(bed.parent!.gameObject);
        Assert.True(box.size.Z > box.size.X + 5f, $"footprint {box.size}");

        var toBed = (bed.position - lobby.position) with { Y = 0f };
        Assert.True(Vector3.Dot(lobby.forward, Vector3.Normalize(toBed)) > 0.9999f, $"the lobby spawn faces {lobby.forward}");
        // The distance runs to the bed's centre and extents.Z is half the footprint's length, so
        // more than 6 units must remain beyond that half.
        Assert.True(toBed.Length() > box.extents.Z + 6f, "the lobby spawn stands well clear of the near end");
    }

    [Fact]
    public void TheRunUpTrack_LeadsFromTheLobbySpawn_StraightIntoTheNearShortEnd_ByWayOfItsMat()
    {
        var main = Footprint(MainBed.transform.parent!.gameObject);
        var track = Named("RunUpTrack").Single().GetComponent<Renderer>()!.bounds;
        var lobby = GameObject.Find("LobbySpawn")!.transform.position;
        var mats = Named("SafetyMat").Select(m => m.GetComponent<Renderer>()!.bounds).ToArray();
        Assert.Equal(2, mats.Length);
        // Only z tells the two mats apart, which is why their count is checked first.
        var near = mats.MinBy(m => m.center.Z);
        var far = mats.MaxBy(m => m.center.Z);

        Assert.True(track.min.X < lobby.X && lobby.X < track.max.X && track.min.Z < lobby.Z && lobby.Z < track.max.Z, $"the lobby spawn {lobby} is off the track");
        Assert.True(track.size.Z > 4f * track.size.X, "the track runs along z");
        Assert.Equal(0f, track.center.X, 3);
        Assert.True(track.max.Z < main.min.Z, "the track ends before the trampoline");

        // The near mat lies between the track's end and the frame's near short end, across the whole end; the far one beyond the far end.
        Assert.Equal(track.max.Z, near.min.Z, 2);
        Assert.True(near.max.Z <= main.min.Z && main.min.Z - near.max.Z < 0.5f, $"near mat {near}, frame from z {main.min.Z}");
        Assert.True(far.min.Z >= main.max.Z && far.min.Z - main.max.Z < 0.5f, $"far mat {far}, frame to z {main.max.Z}");
        Assert.All(mats, m => Assert.True(m.min.X < main.min.X && m.max.X > main.max.X, $"mat {m} narrower than the frame"));
    }

    [Fact]
    public void NothingStandsInAnythingElse_AndTheFrontCameraSeesTheMainBedFromBeyondItsFarEnd()
    {
        var trampolines = new[] { "Trampoline", "Trampoline East", "Trampoline West", "Trampoline North" }
            .Select(n => (Name: n, Box: Footprint(GameObject.Find(n)!)));
        var slabs = new[] { "RunUpTrack", "SafetyMat" }.SelectMany(n => Named(n).Select(o => (Name: n, Box: o.GetComponent<Renderer>()!.bounds)));
        var pieces = trampolines.Concat(slabs).ToArray();
        for (var i = 0; i < pieces.Length; i++)
        {
            for (var j = i + 1; j < pieces.Length; j++)
            {
                Assert.False(Overlap(pieces[i].Box, pieces[j].Box), $"{pieces[i].Name} {pieces[i].Box} overlaps {pieces[j].Name} {pieces[j].Box}");
            }
        }

        var camera = GameObject.Find("FrontCamera")!.transform.position;
        var bed = MainBed.transform.position;
        var farMat = Named("SafetyMat").Max(m => m.GetComponent<Renderer>()!.bounds.max.Z);
        Assert.True(camera.Z > farMat + 5f, $"the front camera at {camera} is not beyond the far end");
        Assert.All(pieces, p =>
        {
            // On each axis the larger difference is the distance outside the box, or negative
            // within it: for a box from -3 to 3 and a camera at 5, max(-8, 2) = 2. Height is
            // dropped, so hanging above a piece does not count as being clear of it.
            var gap = Vector3.Max(p.Box.min - camera, camera - p.Box.max) with { Y = 0f };
            Assert.True(MathF.Max(gap.X, gap.Z) > 2f, $"the front camera at {camera} stands at {p.Name} {p.Box}");
        });
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var point = Vector3.Lerp(camera, bed, t);
            // The main trampoline is left out because the line ends at its own bed, inside its
            // box.
            Assert.All(pieces.Where(p => p.Name != "Trampoline"), p => Assert.False(p.Box.Contains(point), $"{p.Name} stands between the front camera and the bed at {point}"));
        }
    }
}
