namespace Trampoline.Online;

/// <summary>
/// The labels the wardrobe's requests hold in <see cref="OnlineManager.connected"/> while they run, and how many
/// other labels each lets stand beside it before it starts.
/// </summary>
public static class RequestLabels
{
    public const string OnlineBrands = "Getting OnlineBrands";

    public const string NeededParts = "Checking Clothing parts";

    public const string ClothesTexture = "Get Clothes Texture";

    /// <summary>The most labels <see cref="OnlineManager.connected"/> may hold for the request of <paramref name="label"/> to start.</summary>
    public static int LimitOf(string label) => label switch
    {
        OnlineBrands => 1,
        _ => 0,
    };
}
