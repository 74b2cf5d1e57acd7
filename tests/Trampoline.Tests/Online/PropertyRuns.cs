using System.Globalization;

namespace Trampoline.Tests.Online;

/// <summary>
/// How many random cases each property of the online parsers tries: a few thousand in the ordinary test run,
/// TRAMPOLINE_PROPERTY_CASES of them when set (the long run: TRAMPOLINE_PROPERTY_CASES=100000).
/// </summary>
internal static class PropertyRuns
{
    public const int Default = 3000;

    private static readonly int? Asked =
        int.TryParse(Environment.GetEnvironmentVariable("TRAMPOLINE_PROPERTY_CASES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : null;

    public static int Cases => Asked ?? Default;

    /// <summary>Cases of a property that goes over HTTP: a tenth of the ordinary number, all that were asked for in the long run.</summary>
    public static int HttpCases => Asked ?? Default / 10;
}
