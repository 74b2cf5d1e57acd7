namespace Trampoline.Jumper;

/// <summary>The nine named body positions of the trick pad, by its two values.</summary>
public static class TrickPad
{
    private static readonly string[,] Keys =
    {
        { "a", "y", "q" },
        { "s", "x", "w" },
        { "d", "c", "e" },
    };

    /// <summary>The grid band of a pad value: 0 above 40 and below 380, 1 up to 720, 2 up to 1080; -1 on a boundary or outside.</summary>
    public static int Band(float value) => value switch
    {
        > 40f and < 380f => 0,
        > 380f and < 720f => 1,
        > 720f and < 1080f => 2,
        _ => -1,
    };

    /// <summary>The position key ("a" ... "e"), or "free" when either value falls outside the grid.</summary>
    public static string Key(float tuckPikeStraight, float freestyle)
    {
        var row = Band(tuckPikeStraight);
        var column = Band(freestyle);
        return row < 0 || column < 0 ? "free" : Keys[row, column];
    }

    public static string Position(string key) => key switch
    {
        "a" => "tuck",
        "s" => "pike",
        "d" => "straight",
        "y" => "Aladin",
        "q" => "XGrab",
        "x" => "truckdriver",
        "w" => "OneLegGrab",
        "c" => "squirrel",
        "e" => "MethodGrab",
        _ => "free",
    };
}
