namespace Trampoline.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear to the scene's sky (the background colour when there is no sky material).</summary>
    Skybox,
    SolidColor,

    /// <summary>Keep the colour of the cameras drawn before; clear only depth.</summary>
    Depth,
    Nothing,
}
