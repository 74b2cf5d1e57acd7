using Trampoline.Platform.Physics;
using PhysicsApi = Trampoline.Platform.Physics.Physics;

namespace Trampoline.Platform.Tests.Physics;

/// <summary>
/// The platform names only its built-in layers; a game adds its own once. The table is shared by the process, so
/// these tests use layers 28..31, which nothing else names.
/// </summary>
public class LayerMaskTests
{
    [Fact]
    public void BuiltInLayers_AreNamed_AndRaysSkipIgnoreRaycast()
    {
        Assert.Equal(
            ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"],
            Enumerable.Range(0, 6).Select(LayerMask.LayerToName));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(0, PhysicsApi.DefaultRaycastLayers & (1 << 2));
        Assert.Equal(-1, LayerMask.NameToLayer("Never named"));
        Assert.Equal(string.Empty, LayerMask.LayerToName(32));
    }

    [Fact]
    public void ARegisteredLayer_IsFoundBothWays_InMasks_AndMayBeRegisteredAgain()
    {
        LayerMask.Register(30, "Test Thirty");
        LayerMask.Register(30, "Test Thirty");
        LayerMask.Register(31, "Test Thirty-one");

        Assert.Equal(30, LayerMask.NameToLayer("Test Thirty"));
        Assert.Equal("Test Thirty-one", LayerMask.LayerToName(31));
        Assert.Equal(unchecked((1 << 30) | (1 << 31)) | 1, LayerMask.GetMask("Test Thirty", "Default", "Test Thirty-one"));
    }

    public static TheoryData<int, string> Refused => new()
    {
        { 0, "Floor" },            // a built-in layer keeps its name
        { 28, "UI" },              // a built-in name stays with its layer
        { 29, "Test Twenty-eight" }, // the name belongs to 28
        { 28, "Renamed" },         // 28 is already named
        { 32, "Out of range" },
        { -1, "Out of range" },
        { 27, "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Registering_AClashOrABadLayer_Throws_AndLeavesTheTableAsItWas(int layer, string layerName)
    {
        LayerMask.Register(28, "Test Twenty-eight");
        var before = OwnLayers();

        Assert.ThrowsAny<ArgumentException>(() => LayerMask.Register(layer, layerName));

        Assert.Equal(before, OwnLayers());
    }

    /// <summary>The built-in layers and those these tests name; other tests may name game layers meanwhile.</summary>
    private static string[] OwnLayers() =>
        [.. Enumerable.Range(0, 6).Concat(Enumerable.Range(27, 5)).Select(LayerMask.LayerToName)];
}
