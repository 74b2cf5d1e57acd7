namespace Trampoline.Platform.Core;

/// <summary>Static access to the scenes of the engine on this thread, for game code.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Engine.Require().Scenes.LoadScene(name);

    public static AsyncOperation LoadSceneAsync(string name) => Engine.Require().Scenes.LoadSceneAsync(name);

    public static Scene GetActiveScene() => Engine.Require().Scenes.Active;
}
