/*
 * Checks the naming table that ships with the program, and the parser on small tables written
 * inline. Each flight is described by quarters, direction, half twists per somersault, shape and
 * the attitudes at take-off and landing, and Name must return the entry that fits or a name put
 * together from the figures. Twists are written as short strings in the test data and turned into
 * arrays before the call.
 */
using Trampoline.Tricks;

namespace Trampoline.Tests.Tricks;

/// <summary>The packaged naming table, entry by entry, and the names of flights no entry fits.</summary>
public sealed class SkillNamesTests
{
    /// <summary>
    /// Read from the source tree, so an edit to the JSON is tested directly. It is parsed once in
    /// the static initializer, which means a table that fails to parse fails the tests of this
    /// class together, not just one case.
    /// </summary>
    private static readonly SkillNames Table = SkillNames.Parse(File.ReadAllText(Path.Combine(SourceTree.Sources, "Trampoline", "Resources", "SkillNames.json")));

    private const SomersaultDirection No = SomersaultDirection.None;
    private const SomersaultDirection Fwd = SomersaultDirection.Forward;
    private const SomersaultDirection Back = SomersaultDirection.Back;

    /// <summary>
    /// In the twist strings each character is one somersault: a dash is no twist, a digit its
    /// number of half twists. Both 33 and 15 add up to six half twists in a double back and share
    /// one name. The fallback cases convert the counts: 6 quarters read as 1½ somersaults and 5
    /// half twists as 2½ twists.
    /// </summary>
    [Theory]
    [InlineData(0, No, "-", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "straight jump")]
    [InlineData(0, No, "-", BodyShape.Tuck, Attitude.Feet, Attitude.Feet, "tuck jump")]
    [InlineData(0, No, "-", BodyShape.Pike, Attitude.Feet, Attitude.Feet, "pike jump")]
    [InlineData(0, No, "1", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "half twist jump")]
    [InlineData(0, No, "2", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "full twist jump")]
    [InlineData(0, No, "-", BodyShape.Pike, Attitude.Feet, Attitude.Seat, "seat drop")]
    [InlineData(0, No, "-", BodyShape.Straight, Attitude.Seat, Attitude.Feet, "to feet")]
    [InlineData(0, No, "1", BodyShape.Pike, Attitude.Seat, Attitude.Seat, "swivel hips")]
    [InlineData(1, Back, "-", BodyShape.Straight, Attitude.Feet, Attitude.Back, "back drop")]
    [InlineData(1, Fwd, "-", BodyShape.Straight, Attitude.Feet, Attitude.Front, "front drop")]
    [InlineData(1, Back, "1", BodyShape.Straight, Attitude.Feet, Attitude.Front, "half twist to front drop")]
    [InlineData(1, Fwd, "-", BodyShape.Straight, Attitude.Back, Attitude.Feet, "to feet")]
    [InlineData(4, Back, "-", BodyShape.Tuck, Attitude.Feet, Attitude.Feet, "back tuck")]
    [InlineData(4, Back, "-", BodyShape.Pike, Attitude.Feet, Attitude.Feet, "back pike")]
    [InlineData(4, Back, "-", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "back layout")]
    [InlineData(4, Fwd, "-", BodyShape.Tuck, Attitude.Feet, Attitude.Feet, "front tuck")]
    [InlineData(4, Fwd, "1", BodyShape.Tuck, Attitude.Feet, Attitude.Feet, "barani")]
    [InlineData(4, Fwd, "3", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "rudy")]
    [InlineData(4, Fwd, "5", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "randy")]
    [InlineData(4, Fwd, "7", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "adolph")]
    [InlineData(4, Back, "2", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "full")]
    [InlineData(4, Back, "4", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "double full")]
    [InlineData(5, Fwd, "-", BodyShape.Tuck, Attitude.Back, Attitude.Feet, "ball out")]
    [InlineData(5, Back, "-", BodyShape.Tuck, Attitude.Front, Attitude.Feet, "cody")]
    [InlineData(8, Back, "--", BodyShape.Tuck, Attitude.Feet, Attitude.Feet, "double back")]
    [InlineData(8, Fwd, "-1", BodyShape.Pike, Attitude.Feet, Attitude.Feet, "half out")]
    [InlineData(8, Back, "2-", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "full in")]
    [InlineData(8, Back, "33", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "miller")]
    [InlineData(8, Back, "15", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "miller")]
    [InlineData(12, Back, "---", BodyShape.Tuck, Attitude.Feet, Attitude.Feet, "triple back")]
    [InlineData(12, Fwd, "--1", BodyShape.Tuck, Attitude.Feet, Attitude.Feet, "triffis")]
    // No entry fits: named from the figures.
    [InlineData(6, Back, "-", BodyShape.Tuck, Attitude.Feet, Attitude.Back, "1½ back somersault")]
    [InlineData(4, Back, "5", BodyShape.Straight, Attitude.Feet, Attitude.Feet, "1 back somersault with 2½ twists")]
    [InlineData(3, Fwd, "1", BodyShape.Straight, Attitude.Feet, Attitude.Front, "¾ forward somersault with ½ twists")]
    public void EachEntry_NamesItsSkill_AndTheRestAreNamedFromTheirFigures(int quarters, SomersaultDirection direction, string twists, BodyShape shape, Attitude from, Attitude landing, string expected)
    {
        // "2-" becomes [2, 0] and "-1" becomes [0, 1]. One character per somersault limits a case
        // to nine half twists in each.
        var halves = twists.Select(c => c == '-' ? 0 : c - '0').ToArray();
        Assert.Equal(expected, Table.Name(quarters, direction, halves, shape, from, landing));
    }

    /// <summary>
    /// The cases are a missing name, a negative quarter count, a missing quarter count and JSON
    /// that breaks off. The first three are well-formed JSON, so the parser has to check the
    /// content as well as the syntax.
    /// </summary>
    [Theory]
    [InlineData("""{"skills":[{"quarters":4}]}""")]
    [InlineData("""{"skills":[{"name":"back","quarters":-1}]}""")]
    [InlineData("""{"skills":[{"name":"back"}]}""")]
    [InlineData("""{"skills":[""")]
    public void ADamagedTable_IsRefused(string json)
    {
        // ThrowsAny also accepts derived types, which is needed because System.Text.Json reports
        // malformed text with a subclass of JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => SkillNames.Parse(json));
    }

    /// <summary>
    /// Both entries fit a flight of four quarters without twist, and the second is the more
    /// specific. The first still wins, so the order of entries in the table matters: a general
    /// entry placed early hides a narrower one below it.
    /// </summary>
    [Fact]
    public void TheFirstFittingEntryWins()
    {
        var table = SkillNames.Parse("""{"skills":[{"name":"first","quarters":4},{"name":"second","quarters":4,"twists":"-"}]}""");
        Assert.Equal("first", table.Name(4, Back, [0], BodyShape.Tuck, Attitude.Feet, Attitude.Feet));
    }
}
