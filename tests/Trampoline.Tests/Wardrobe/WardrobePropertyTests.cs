/*
 * Throws random text at the outfit parser and the catalogue parser and checks what must hold
 * whatever the input. Piece yields single fragments, Text strings them together, and both tests
 * sample Text. The cases share one fixture, so each starts from the state the previous one left,
 * and they run on a single thread.
 */
using CsCheck;
using Trampoline.Tests.Online;

namespace Trampoline.Tests.Wardrobe;

/// <summary>Random outfit codes and catalogue replies: nothing escapes, and what is dressed stays within the model.</summary>
public sealed class WardrobePropertyTests : WardrobeFixture
{
    /// <summary>
    /// Real separators, part names and colours are mixed with near misses such as 256,1,2,3 and
    /// arbitrary short strings, so that samples get past the first split more often than pure noise
    /// would.
    /// </summary>
    private static readonly Gen<string> Piece = Gen.OneOf(
        Gen.Const("0"), Gen.Const("1"), Gen.Const("16"), Gen.Const("-"), Gen.Const("+"), Gen.Const(","), Gen.Const("~"),
        Gen.Const("female"), Gen.Const("male"), Gen.Const("Diver_Base"), Gen.Const("Hair"), Gen.Const("TShirt_Base"),
        Gen.Const("Diver_Thighs"), Gen.Const("255,0,0,128"), Gen.Const("256,1,2,3"), Gen.Const("1,2,3"), Gen.Const("+ENDMYCLOTHES+"),
        Gen.Const("+~+"), Gen.Const("success"), Gen.Int[-5, 300].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.String[0, 6]);

    private static readonly Gen<string> Text = Piece.Array[0, 24].Select(string.Concat);

    [Fact]
    public void AnyOutfitCode_DressesWithoutAFault_AndShowsOneBodyAtMost()
    {
        Text.Sample(code =>
        {
            Clothes.Dress(code);
            var maleBody = Shown("Diver_Base");
            var femaleBody = Shown("Female_Diver_Base");
            // The gender flag must match the male body exactly, but a female outfit may show no
            // body at all. Errors pile up over the run, so one logged error also fails the cases
            // after it.
            return Clothes.currentGenderMale == maleBody && !(maleBody && femaleBody) && !Errors.Any();
        }, iter: PropertyRuns.Cases / 10, threads: 1);
    }

    [Fact]
    public void AnyCatalogueReply_ParsesWithoutAFault_AndTheListsHoldOnlyWholeRecords()
    {
        Text.Sample(reply =>
        {
            // The second argument depends on the reply's length alone, so a failing reply fails
            // again when it is repeated.
            Room.TakeCatalogue(reply, reply.Length % 3 == 0 ? "Acme~Hat~1" : string.Empty);
            return Room.OnlineMyClothes.Concat(Room.OnlineClothes).All(c => c.title is not null && c.parts_needed is not null) && !Errors.Any();
        }, iter: PropertyRuns.Cases / 10, threads: 1);
    }
}
