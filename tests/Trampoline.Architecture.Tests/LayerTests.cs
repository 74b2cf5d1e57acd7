using System.Reflection;
using NetArchTest.Rules;

namespace Trampoline.Architecture.Tests;

/// <summary>
/// The arrows between the layers: the platform knows nothing of the game or of raylib, the game never calls raylib,
/// and the jumper's body and behaviour know the platform only, so controls, cameras, UI, the game manager and the
/// scenes react to the jumper and never the other way round. The game server stands apart: neither the platform nor
/// the game knows it (they reach it only over HTTP), and it knows none of them; only the desktop program hosts it.
/// </summary>
public class LayerTests
{
    private const string Raylib = "Raylib_cs";

    [Fact]
    public void Platform_UsesNeitherTheGameNorTheDesktopNorRaylib()
    {
        var gameNamespaces = OurAssemblies.Namespaces(OurAssemblies.Game);
        Assert.Contains("Trampoline.Jumper", gameNamespaces);
        string[] forbidden = [.. gameNamespaces, .. OurAssemblies.Namespaces(OurAssemblies.Desktop), Raylib];

        AssertReferencesNone(OurAssemblies.Platform, OurAssemblies.GameName, OurAssemblies.DesktopName, OurAssemblies.ServerName, "Raylib-cs");
        AssertNoDependency(Types.InAssembly(OurAssemblies.Platform).That().ResideInNamespace("Trampoline"), OurAssemblies.Platform, forbidden);
    }

    [Fact]
    public void Game_NeverUsesRaylib()
    {
        AssertReferencesNone(OurAssemblies.Game, "Raylib-cs");
        AssertNoDependency(Types.InAssembly(OurAssemblies.Game).That().ResideInNamespace("Trampoline"), OurAssemblies.Game, Raylib);
    }

    [Fact]
    public void Game_DoesNotKnowTheServer()
    {
        AssertReferencesNone(OurAssemblies.Game, OurAssemblies.ServerName);
        AssertNoDependency(Types.InAssembly(OurAssemblies.Game).That().ResideInNamespace("Trampoline"), OurAssemblies.Game, "Trampoline.Server");
    }

    [Fact]
    public void Server_KnowsNeitherTheGameNorThePlatformNorTheDesktop()
    {
        AssertReferencesNone(OurAssemblies.Server, OurAssemblies.PlatformName, OurAssemblies.GameName, OurAssemblies.DesktopName, "Raylib-cs");
        string[] forbidden = [.. OurAssemblies.Namespaces(OurAssemblies.Game), .. OurAssemblies.Namespaces(OurAssemblies.Platform), Raylib];
        AssertNoDependency(Types.InAssembly(OurAssemblies.Server).That().ResideInNamespace("Trampoline.Server"), OurAssemblies.Server, forbidden);
    }

    [Fact]
    public void Jumper_KnowsThePlatformOnly()
    {
        var jumper = Types.InAssembly(OurAssemblies.Game).That().ResideInNamespace("Trampoline.Jumper");
        AssertNoDependency(jumper, OurAssemblies.Game, "Trampoline.Controls", "Trampoline.Cameras", "Trampoline.UI", "Trampoline.Game", "Trampoline.Scenes");
    }

    private static void AssertReferencesNone(Assembly assembly, params string[] names)
    {
        var referenced = assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.True(!referenced.Intersect(names, StringComparer.OrdinalIgnoreCase).Any(), $"{assembly.GetName().Name} references {string.Join(", ", referenced.Intersect(names, StringComparer.OrdinalIgnoreCase))}");
    }

    /// <summary>
    /// Fails unless no type of the selection (which must not be empty) uses a type whose full name starts with one of
    /// <paramref name="forbidden"/>, naming each offending type and what it uses.
    /// </summary>
    private static void AssertNoDependency(PredicateList selection, Assembly assembly, params string[] forbidden)
    {
        Assert.NotEmpty(selection.GetTypes());
        var result = selection.ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
        if (result.IsSuccessful)
        {
            return;
        }

        var module = OurAssemblies.Module(assembly);
        var offenders = (result.FailingTypeNames ?? []).Select(n => n.Split('/', '+')[0]).Distinct().Order(StringComparer.Ordinal);
        var lines = offenders.Select(name =>
        {
            var used = TypeReferences.Of(module.GetType(name))
                .Select(r => r.FullName)
                .Where(n => forbidden.Any(f => n.StartsWith(f, StringComparison.Ordinal)))
                .Distinct()
                .Order(StringComparer.Ordinal);
            return $"  {name} uses {string.Join(", ", used)}";
        });
        Assert.Fail($"{assembly.GetName().Name} types use what they must not know ({string.Join(", ", forbidden)}):\n{string.Join("\n", lines)}");
    }
}
