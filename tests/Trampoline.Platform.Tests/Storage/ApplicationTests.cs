/*
 * Checks the static Application, LocalClock and Random classes against the engine behind them.
 * Tests replace parts of the engine's ApplicationServices, such as the URL opener, the clock or
 * the version, and then read the result through the static members. The random tests draw many
 * values and check range, coverage and spread, or reseed with InitState to compare sequences.
 */
using System.Reflection;
using Trampoline.Platform.Storage;
using Random = Trampoline.Platform.Storage.Random;

namespace Trampoline.Platform.Tests.Storage;

public sealed class ApplicationTests : EngineTest
{
    /// <summary>
    /// Collects the addresses that would have gone to a browser. xUnit creates a new instance for
    /// each test case, so the list starts empty.
    /// </summary>
    private readonly List<Uri> opened = [];

    public ApplicationTests() => Engine.GetSystem<ApplicationServices>().UrlOpener = opened.Add;

    [Theory]
    [InlineData("https://example.com/shop?item=3&lan=en")]
    [InlineData("http://127.0.0.1:8080/a b")]
    [InlineData("https://example.com/$(reboot);`id`|x")]
    [InlineData("mailto:team@example.com")]
    public void OpenURL_HandsAbsoluteWebAddressesToTheBrowserUnchanged(string url)
    {
        Application.OpenURL(url);

        var address = Assert.Single(opened);
        // The address is compared as a Uri, whose equality ignores differences in escaping such as
        // the space in one of the inputs. The log line must hold the text just as it was passed
        // in.
        Assert.Equal(new Uri(url), address);
        Assert.Contains(Logs, l => l.Text == $"Opening URL {url}");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Covers other schemes, a relative path, plain text, an empty string and something shaped like
    /// a command line option. The opener must not be called, and the refusal must reach the error
    /// log.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    [InlineData("/relative/path")]
    [InlineData("")]
    [InlineData("--help")]
    public void OpenURL_RefusesAnythingElse_WithAnError(string url)
    {
        Application.OpenURL(url);

        Assert.Empty(opened);
        Assert.Contains(Errors, e => e.Contains("Refusing to open"));
    }

    [Fact]
    public void TargetFrameRate_IsTheClocksValue()
    {
        // An untouched clock reports -1. The value set through Application is then read from
        // Engine.Time, which shows that there is one stored value and not two.
        Assert.Equal(-1, Application.targetFrameRate);
        Application.targetFrameRate = 30;
        Assert.Equal(30, Engine.Time.targetFrameRate);
    }

    [Fact]
    public void PersistentDataPath_IsAPrivateFolderThatGoesWithTheEngine()
    {
        var path = Application.persistentDataPath;
        // Writing a file needs an existing folder, so the property must have created it. It also
        // leaves the folder non-empty, so disposal has to delete the contents too.
        File.WriteAllText(Path.Combine(path, "stats.json"), "{}");

        Assert.True(Directory.Exists(path));
        Assert.Equal(path, Application.persistentDataPath);
        Engine.Dispose();
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void Version_IsTheAssemblysVersionWithoutTheSourceRevision()
    {
        // Everything from the plus sign on is dropped, while the -beta suffix before it stays.
        // Without an assembly the answer is 0.0.0.
        Assert.Equal("1.2.3-beta", Application.VersionOf(new FakeAssembly("1.2.3-beta+abcdef0123")));
        Assert.Equal("4.5.6", Application.VersionOf(new FakeAssembly("4.5.6")));
        Assert.Equal("0.0.0", Application.VersionOf(null));

        Engine.GetSystem<ApplicationServices>().Version = "2.0.1";
        Assert.Equal("2.0.1", Application.version);
    }

    [Fact]
    public void LocalClock_ReadsTheEnginesClock()
    {
        var clock = new ManualLocalClock(new DateTime(2024, 6, 1, 21, 30, 0));
        Engine.GetSystem<ApplicationServices>().Clock = clock;

        Assert.Equal(21, LocalClock.Now.Hour);
        // Three hours after 21:30 is 00:30 on the next day, so the date must roll over as well.
        clock.Advance(TimeSpan.FromHours(3));
        Assert.Equal(new DateTime(2024, 6, 2, 0, 30, 0), LocalClock.Now);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    [InlineData(int.MaxValue - 4, int.MaxValue)]
    public void RandomIntegers_CoverTheRangeWithoutItsUpperEnd(int min, int maxExclusive)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            // The widest range here has ten values, so 2000 draws miss one with practically no
            // chance. The cases next to int.MinValue and int.MaxValue would expose an overflow in
            // the range arithmetic.
            var value = Random.Range(min, maxExclusive);
            Assert.InRange(value, min, maxExclusive - 1);
            seen.Add(value);
        }

        Assert.Equal(maxExclusive - min, seen.Count);
    }

    [Fact]
    public void RandomIntegers_AreUniform()
    {
        var counts = new int[6];
        for (var i = 0; i < 60_000; i++)
        {
            counts[Random.Range(0, 6)]++;
        }

        // Each of the six values is expected 10,000 times with a standard deviation of about 91.
        // The allowed 600 either way is more than six deviations, so chance alone hardly ever
        // fails this.
        Assert.All(counts, c => Assert.InRange(c, 9_400, 10_600));
    }

    [Fact]
    public void RandomRange_OfAnEmptyRange_IsItsLowerEnd()
    {
        Assert.Equal(4, Random.Range(4, 4));
        // A reversed range counts as empty too and gives its first argument instead of throwing.
        Assert.Equal(4, Random.Range(4, 1));
        Assert.Equal(2f, Random.Range(2f, 2f));
    }

    [Fact]
    public void RandomFloats_StayInsideTheirBounds()
    {
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(Random.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.InRange(Random.value, 0f, 1f);
        }
    }

    [Fact]
    public void TheSameSeed_GivesTheSameSequence()
    {
        Random.InitState(42);
        // ToArray draws the numbers right here. Left as a lazy query, they would be drawn only
        // during the comparison, after the later reseeding.
        var first = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.InitState(42);
        var second = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.InitState(43);
        var other = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray();

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Stands in for an assembly with a chosen informational version, so VersionOf can be tested
    /// without building one.
    /// </summary>
    private sealed class FakeAssembly(string informationalVersion) : Assembly
    {
        /// <summary>
        /// Answers for the version attribute and for its base types, and gives an empty result for
        /// others. The arrays are of type Attribute[] because the framework's attribute lookup
        /// casts the returned object[] to that type.
        /// </summary>
        public override object[] GetCustomAttributes(Type attributeType, bool inherit) =>
            attributeType == typeof(AssemblyInformationalVersionAttribute) || attributeType.IsAssignableFrom(typeof(AssemblyInformationalVersionAttribute))
                ? new Attribute[] { new AssemblyInformationalVersionAttribute(informationalVersion) }
                : Array.Empty<Attribute>();

        public override IList<CustomAttributeData> GetCustomAttributesData() => [];
    }
}
