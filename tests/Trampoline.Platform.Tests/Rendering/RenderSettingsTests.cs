/*
 * Checks where the fog colour comes from: black with no sky set, then the sky's horizon colour
 * times its tint, and finally a fixed colour once one is assigned.
 */
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Tests.Rendering;

public class RenderSettingsTests : EngineTest
{
    [Fact]
    public void Fog_follows_the_tinted_horizon_of_the_sky_until_it_is_given_a_colour()
    {
        Assert.Equal(Color.black, RenderSettings.fogColor);

        var sky = new Material(ShaderKind.Sky);
        sky.SetColor("_HorizonColor", new Color(0.8f, 0.9f, 1f));
        RenderSettings.skybox = sky;
        Assert.Equal(new Color(0.8f, 0.9f, 1f), RenderSettings.fogColor);

        // The day and night cycle tints the sky; the haze darkens with it.
        sky.SetColor("_Tint", new Color(0.5f, 0.5f, 0.5f));
        // The product is taken per channel: 0.8, 0.9 and 1 times 0.5 give 0.4, 0.45 and 0.5.
        Assert.Equal(new Color(0.4f, 0.45f, 0.5f), RenderSettings.fogColor);

        RenderSettings.fogColor = Color.red;
        // Changing the tint after the assignment proves that fog has stopped following the sky.
        sky.SetColor("_Tint", Color.white);
        Assert.Equal(Color.red, RenderSettings.fogColor);
    }
}
