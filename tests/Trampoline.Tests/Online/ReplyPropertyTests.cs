using CsCheck;
using Trampoline.Online;
using Trampoline.Platform.Core;

namespace Trampoline.Tests.Online;

/// <summary>
/// Random replies never make the reply parsers or the ping throw or take a wrong reply for a good one
/// (<see cref="PropertyRuns.Cases"/> cases each; the ping, which goes over HTTP, <see cref="PropertyRuns.HttpCases"/>).
/// </summary>
public sealed class ReplyPropertyTests : OnlineTest
{
    /// <summary>Texts built from the pieces the server's replies are made of, and from anything at all.</summary>
    private static readonly Gen<string> ReplyText =
        Gen.OneOf(
                Gen.Const("success"), Gen.Const("Success"), Gen.Const("+~+"), Gen.Const("~"), Gen.Const("-"), Gen.Const("+"),
                Gen.Int[-3, 12].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                Gen.Const("BannerBoard1"), Gen.Const("http://127.0.0.1:1/Banners/1.mp4"), Gen.Const(".MP4"), Gen.Const("99999999999"),
                Gen.String[0, 8], Gen.Char.Select(c => c.ToString()))
            .Array[0, 14]
            .Select(parts => string.Concat(parts));

    [Fact]
    public void TheBannerParser_TakesAnyReplyAndKeepsOnlyWellFormedRecords() =>
        ReplyText.Sample(text =>
        {
            var banners = RemoteBanner.ParseReply(text);
            var pieces = ServerReply.Pieces(text);
            if (pieces[0] != ServerReply.Success)
            {
                return banners is null;
            }

            return banners is not null && banners.Count <= pieces.Length - 1 &&
                banners.All(b => !b.BoardName.Contains('-', StringComparison.Ordinal) && !b.BoardName.Contains('~', StringComparison.Ordinal) &&
                    !b.Address.Contains('~', StringComparison.Ordinal) && b.IsVideo == b.Address.EndsWith(".mp4", StringComparison.Ordinal));
        }, iter: PropertyRuns.Cases);

    private static readonly Gen<string> JsonMember =
        Gen.OneOf(Gen.OneOf(Stat.MemberNames), Gen.String[0, 6])
            .Select(Gen.OneOf(
                Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1e999"),
                Gen.OneOf("\"3\"", "null", "true", "[]", "{}", "1e40", "-0", "12345678901")),
                (name, value) => $"\"{name}\":{value}");

    private static readonly Gen<string> StatsText =
        Gen.OneOf(
            JsonMember.Array[0, 16].Select(members => "{" + string.Join(',', members) + "}"),
            Gen.OneOf(Stat.MemberNames).Array[13].Select(names => "{" + string.Join(',', names.Select(n => $"\"{n}\":1")) + "}"),
            ReplyText,
            Gen.String);

    [Fact]
    public void TheStatsParser_TakesAnyTextAndGivesOnlyWholeRecords() =>
        StatsText.Sample(text =>
        {
            var stat = Stat.FromJson(text);
            return stat is null || (Stat.FromJson(stat.ToJson()) is { } again && again.ToJson() == stat.ToJson());
        }, iter: PropertyRuns.Cases);

    [Fact]
    public void ThePing_ConnectsOnlyOnTheBodySAndSurvivesAnyReply()
    {
        var gen = Gen.Select(
            Gen.OneOf(Gen.Const("s"), Gen.Const("s\r\n"), Gen.Const("S"), ReplyText, Gen.String[0, 20]),
            Gen.OneOf(200, 200, 200, 202, 301, 404, 500));
        GameObject? last = null;
        gen.Sample((body, status) =>
        {
            if (last is not null)
            {
                GameObject.Destroy(last);
            }

            Server.Answer("scripts/ping.php", body, status);
            var om = AddManager();

            // The reply comes in real time: on a machine busy with the whole suite it can take seconds, which must
            // neither use up the frames nor count as the server not answering.
            om.requestTimeout = 60;
            last = om.gameObject;
            var done = RunUntil(() => om.hasConnection || om.ShowsNetworkError, frames: 8000);
            var expected = status < 400 && body == "s";
            return done && om.hasConnection == expected;
        }, iter: PropertyRuns.HttpCases, threads: 1);

        Assert.DoesNotContain(Logs, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }
}
