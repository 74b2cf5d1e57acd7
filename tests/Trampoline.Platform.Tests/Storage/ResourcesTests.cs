/*
 * Checks that resources embedded in this test assembly are found by name and turned into objects
 * by the loader for the requested type. The constructor registers the assembly with the fixture's
 * engine, and the static Resources calls go to whichever engine is current. A missing name is a
 * quiet null, while a type without a loader is also logged.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Platform.Tests.Storage;

public sealed class ResourcesTests : EngineTest
{
    public ResourcesTests() => Resources.AddSource(typeof(ResourcesTests).Assembly);

    [Fact]
    public void ATextResource_LoadsByItsNameWithoutExtension()
    {
        var asset = Resources.Load<TextAsset>("greeting");

        Assert.NotNull(asset);
        Assert.Equal("greeting", asset.name);
        Assert.Equal("Hello, jumper.\nSecond line: äö\n", asset.text);
        Assert.Equal(asset.text, Resources.LoadText("greeting"));
    }

    [Fact]
    public void AByteOrderMark_IsNotPartOfTheText()
    {
        Assert.Equal("{\"bom\":true}", Resources.LoadText("with_bom"));
        // The bytes stay as they are in the resource; the mark is dropped only when they are read
        // as text.
        Assert.Equal(0xEF, Resources.LoadBytes("with_bom")![0]);
    }

    /// <summary>
    /// Names are matched exactly, so an added extension or a capital letter is a miss.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("greeting.txt")]
    [InlineData("Greeting")]
    public void AMissingResource_IsNull(string name)
    {
        Assert.Null(Resources.Load<TextAsset>(name));
        Assert.Null(Resources.LoadBytes(name));
        Assert.Empty(Errors);
    }

    [Fact]
    public void ATypeWithoutLoader_IsNullAndLogged()
    {
        Assert.Null(Resources.Load<ResourcesTests>("greeting"));
        Assert.Contains(Errors, e => e.Contains("no loader"));
    }

    [Fact]
    public void RegisteredLoaders_MakeTheirOwnTypes()
    {
        Resources.RegisterLoader((name, bytes) => new Sized(name, bytes.Length));

        var sized = Resources.Load<Sized>("with_bom");

        // The 15 bytes are the 3 of the byte order mark and the 12 of the JSON text.
        Assert.Equal(new Sized("with_bom", 15), sized);
    }

    [Fact]
    public void SourcesAndLoaders_BelongToTheirEngine_AndTheFacadeNeedsOne()
    {
        Resources.RegisterLoader((name, bytes) => new Sized(name, bytes.Length));
        using (var other = new Engine())
        {
            Assert.Null(Resources.LoadText("greeting"));
            other.GetSystem<ResourceLibrary>().AddSource(typeof(ResourcesTests).Assembly);
            Assert.NotNull(Resources.LoadText("greeting"));
            // The loader was registered with the fixture's engine, so this one cannot make a Sized
            // although it finds the bytes.
            Assert.Null(Resources.Load<Sized>("greeting"));
        }

        // Disposing the second engine left no current one.
        Assert.Throws<InvalidOperationException>(() => Resources.LoadText("greeting"));
        Engine.MakeCurrent();
        Assert.Equal(new Sized("with_bom", 15), Resources.Load<Sized>("with_bom"));
    }

    private sealed record Sized(string Name, int Length);
}
