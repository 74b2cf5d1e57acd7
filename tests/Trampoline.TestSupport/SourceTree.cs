namespace Trampoline.TestSupport;

/// <summary>Folders of the source tree the tests run from, found by walking up from the test binaries.</summary>
public static class SourceTree
{
    private static readonly Lazy<string> RootFolder = new(FindRoot);

    /// <summary>The repository's root folder, the one holding Trampoline.slnx.</summary>
    public static string Root => RootFolder.Value;

    /// <summary>tests/scenarios: the input scripts of the headless scenarios.</summary>
    public static string Scenarios => Path.Combine(Root, "tests", "scenarios");

    /// <summary>src: the projects that make the game.</summary>
    public static string Sources => Path.Combine(Root, "src");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Trampoline.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no Trampoline.slnx above {AppContext.BaseDirectory}");
    }
}
