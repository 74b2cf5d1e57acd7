namespace Trampoline.Tricks;

/// <summary>The three body shapes of trampolining; the trick pad's rows hold them, its grabs included.</summary>
public enum BodyShape
{
    Tuck,
    Pike,
    Straight,
}
