/*
 * Tests four small scene components, each on objects built by hand. The proximity test moves a
 * jumper in and out of a zone and reads the order of events from a list that ProximityScene's
 * listeners fill. The others check texture tiling against object size, the choice of an animation
 * frame from the game time, and an object that hides itself at the start.
 */
using System.Numerics;
using Trampoline.Game;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;
using Trampoline.World;

namespace Trampoline.Tests.World;

public sealed class SceneComponentTests : EngineTest
{
    private (ProximityAction Zone, Rigidbody Jumper, List<string> Fired) ProximityScene()
    {
        var jumper = new GameObject("Diver").AddComponent<Rigidbody>();
        // Kinematic, so gravity does not move him between the frames that the test counts.
        jumper.isKinematic = true;
        var gm = new GameObject("EventSystem").AddComponent<GameManagement>();
        gm.Jumper = jumper;
        gm.demoVersionStartSpawn = new GameObject("DemoSpawn").transform;

        // The game manager puts him at the spawn when the scene starts: far outside the zone.
        gm.demoVersionStartSpawn.position = new Vector3(20f, 0f, 0f);
        var zone = new GameObject("Sign").AddComponent<ProximityAction>();
        zone.maxDistance = 5f;
        var fired = new List<string>();
        zone.onTriggerEnter.AddListener(() => fired.Add("enter"));
        zone.onTriggerExit.AddListener(() => fired.Add("exit"));
        zone.onTriggerStay.AddListener(() => fired.Add("stay"));
        zone.onTriggerAway.AddListener(() => fired.Add("away"));
        return (zone, jumper, fired);
    }

    /// <summary>
    /// Both positions are set, so the transform and the physics body agree whichever one is read in
    /// the next frame.
    /// </summary>
    private void MoveTo(Rigidbody jumper, float x)
    {
        jumper.transform.position = new Vector3(x, 0f, 0f);
        jumper.position = jumper.transform.position;
    }

    [Fact]
    public void Proximity_FiresEnterOnce_StayEveryFrame_AndExitThenEnterAgainOnTheWayBack()
    {
        var (zone, jumper, fired) = ProximityScene();
        // Starting outside fires no exit, only away once a frame.
        MoveTo(jumper, 20f);
        Frames(2);
        Assert.Equal(["away", "away"], fired);

        fired.Clear();
        MoveTo(jumper, 1f);
        Frames(3);
        // Three frames give four events, because the frame of entry fires enter and also the first
        // stay.
        Assert.Equal(["enter", "stay", "stay", "stay"], fired);
        Assert.True(zone.IsInside);

        fired.Clear();
        // The limit itself counts as outside: at a distance of exactly 5 the zone is left, and at
        // 4.9 it is entered again. Exit and away share one frame, as enter and stay do.
        MoveTo(jumper, 5f);
        Frames(1);
        MoveTo(jumper, 4.9f);
        Frames(1);
        Assert.Equal(["exit", "away", "enter", "stay"], fired);
    }

    /// <summary>
    /// Tiles are size times scale times factor. In the second row 4 x 2 x 0.5 = 4 and, as the
    /// height is 0, the depth gives 1 x 3 x 0.5 = 1.5. The third row has a height, so its 3 is used
    /// and the depth of 0.5 is ignored.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector2> Tilings => new()
    {
        // mesh size, object scale, factor: texture scale
        { new Vector3(10f, 0f, 10f), Vector3.One, 1f, new Vector2(10f, 10f) },
        { new Vector3(4f, 0f, 1f), new Vector3(2f, 1f, 3f), 0.5f, new Vector2(4f, 1.5f) },
        { new Vector3(2f, 3f, 0.5f), Vector3.One, 1f, new Vector2(2f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Tilings))]
    public void UVHandler_TilesTheTextureOverTheObjectsSize_FlatOnesOverTheirDepth(Vector3 size, Vector3 scale, float factor, Vector2 tiles)
    {
        var plane = new GameObject("Plane");
        // The object stays inactive until mesh, material and factor are set. Activating it must
        // tile the texture at once, as no frame is stepped before the check.
        plane.SetActive(false);
        plane.transform.localScale = scale;
        var mesh = size.Y == 0f ? MeshBuilders.PlaneGrid(size.X, size.Z, 1, 1) : MeshBuilders.Box(size);
        plane.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = plane.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(ShaderKind.Lit);
        plane.AddComponent<UVHandler>().factor = factor;

        plane.SetActive(true);

        Assert.Equal(tiles.X, renderer.material.mainTextureScale.X, 3);
        Assert.Equal(tiles.Y, renderer.material.mainTextureScale.Y, 3);
    }

    /// <summary>
    /// The frame is the whole part of seconds times rate, wrapped at the count: 0.55 x 10 gives 5,
    /// 0.61 x 10 gives 6 and wraps to 0, and 2.35 x 8 gives 18, also 0. A rate of zero stays on the
    /// first frame.
    /// </summary>
    [Theory]
    [InlineData(0.0, 10, 6, 0)]
    [InlineData(0.09, 10, 6, 0)]
    [InlineData(0.1, 10, 6, 1)]
    [InlineData(0.55, 10, 6, 5)]
    [InlineData(0.61, 10, 6, 0)]
    [InlineData(2.35, 8, 6, 0)]
    [InlineData(5.0, 0, 6, 0)]
    public void GifHandler_ShowsTheFrameOfTheGameTime_AtItsFrameRate(double seconds, int perSecond, int count, int frame) =>
        Assert.Equal(frame, gifHandler.FrameAt(seconds, perSecond, count));

    [Fact]
    public void FutureFeature_HidesItsObjectWhenTheSceneStarts()
    {
        var unfinished = new GameObject("Unfinished");
        unfinished.AddComponent<futureFeature>();

        Frames(1);

        Assert.False(unfinished.activeSelf);
    }
}
