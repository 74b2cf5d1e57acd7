namespace Trampoline.Architecture.Tests;

/// <summary>A file's name is its type: no source file under src/ declares two public top-level types.</summary>
public class OnePublicTypePerFileTests
{
    [Fact]
    public void SourceFiles_DeclareAtMostOnePublicTopLevelType()
    {
        var files = Directory.EnumerateFiles(SourceTree.Sources, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(SourceTree.Sources, f).Split(Path.DirectorySeparatorChar).Any(d => d is "bin" or "obj"))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(files.Count > 100, $"only {files.Count} source files found under {SourceTree.Sources}");

        var crowded = files
            .Select(f => (File: Path.GetRelativePath(SourceTree.Root, f), Types: PublicTypes.TopLevelNames(File.ReadAllText(f))))
            .Where(f => f.Types.Count > 1)
            .Select(f => $"  {f.File}: {string.Join(", ", f.Types)}")
            .ToList();

        Assert.True(crowded.Count == 0, $"files with more than one public top-level type:\n{string.Join("\n", crowded)}");
    }

    public static TheoryData<string, string> Sources => new()
    {
        { "namespace N;\npublic class A { }\npublic class B { }", "A,B" },
        { "namespace N;\npublic class A { }\npublic enum E { X }\npublic delegate void D(int x);", "A,E,D" },
        { "namespace N { public struct A { } }\nnamespace M { public interface I { } }", "A,I" },
        { "public record R(int X);\npublic record struct S(int Y);", "R,S" },
        { "namespace N;\npublic class A\n{\n    public class Nested { }\n    public enum Kind { X }\n}", "A" },
        { "namespace N;\npublic partial class A { }\npublic partial class A { }", "A" },
        { "namespace N;\npublic class A { }\npublic class A<T> : A { }", "A" },
        { "namespace N;\npublic sealed class A { }\ninternal class Helper { }\nfile class Local { }\nclass Plain { }", "A" },
        { "namespace N;\n// public class Commented { }\n/// <summary>public class InDocs</summary>\npublic static class A { const string S = \"public class InText { }\"; }", "A" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void TopLevelNames_ArePublicTypesOutsideOtherTypesOnce(string source, string expected)
    {
        Assert.Equal(expected, string.Join(",", PublicTypes.TopLevelNames(source)));
    }
}
