using System.Globalization;

namespace Trampoline.Tests.Online;

/// <summary>
/// How many random cases each property of the online parsers tries: a few thousand in the ordinary test run,
/// TRAMPOLINE_PROPERTY_CASES of them when set (the long run: TRAMPOLINE_PROPERTY_CASES=100000).
/// </summary>
internal static class PropertyRuns
{
    public const int Default = 3000;

    public static int Cases { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("TRAMPOLINE_PROPERTY_CASES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : Default;
}
