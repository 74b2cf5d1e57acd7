using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Trampoline.Scenes;

namespace Trampoline.Tests;

/// <summary>
/// Names the game's layers once for the whole test run, as every host of the game does at start-up: many fixtures
/// build a jumper on a bare engine and ask for the "Jumper" layer by name without loading any scene.
/// </summary>
internal static class GameLayersSetup
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The test assembly is the application here: it must name the layers before any fixture runs, and xunit 2 has no assembly fixture.")]
    internal static void RegisterGameLayers() => GameLayers.Register();
}
