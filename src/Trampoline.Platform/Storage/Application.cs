using System.Reflection;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>Facts about the running application and its surroundings, for the engine running on this thread.</summary>
public static class Application
{
    private static ApplicationServices Services => Engine.Require().GetSystem<ApplicationServices>();

    /// <summary>The folder for the game's own files (the user's data folder in the game; a private temporary folder in tests).</summary>
    public static string persistentDataPath => Services.PersistentDataPath;

    /// <summary>The application's version string, e.g. "0.1.0".</summary>
    public static string version => Services.Version;

    /// <summary>The frame rate the host should aim for (frames per second); -1 means the platform default.</summary>
    public static int targetFrameRate
    {
        get => Engine.Require().Time.targetFrameRate;
        set => Engine.Require().Time.targetFrameRate = value;
    }

    /// <summary>Whether nobody is watching the run (see <see cref="ApplicationServices.Unattended"/>).</summary>
    public static bool isUnattended => Services.Unattended;

    /// <summary>Whether <see cref="Quit"/> was called.</summary>
    public static bool quitRequested => Services.QuitRequested;

    /// <summary>Ends the game: the host stops after the current frame, saving the preferences, and exits with success.</summary>
    public static void Quit()
    {
        Log.Info("Application: quit requested");
        Services.QuitRequested = true;
    }

    /// <summary>
    /// Opens an absolute http, https or mailto address in the user's browser; anything else is refused with an
    /// error in the log. The address is logged either way.
    /// </summary>
    public static void OpenURL(string url) => Services.OpenUrl(url);

    /// <summary>The version of an assembly: its informational version without the source-revision suffix.</summary>
    public static string VersionOf(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
