using System.Numerics;

namespace Trampoline.Jumper;

/// <summary>
/// The six body sides by hit index: 0 head (twist body up), 1 feet (down), 2 front (forward), 3 back,
/// 4 right, 5 left; -1 is no contact.
/// </summary>
public static class BodySides
{
    public const int None = -1;
    public const int Head = 0;
    public const int Feet = 1;
    public const int Front = 2;
    public const int Back = 3;
    public const int Right = 4;
    public const int Left = 5;

    /// <summary>The body direction of a side, world; zero for any other index.</summary>
    public static Vector3 Direction(int index, BodyAxes axes) => index switch
    {
        Head => axes.Up,
        Feet => -axes.Up,
        Front => axes.Forward,
        Back => -axes.Forward,
        Right => axes.Right,
        Left => -axes.Right,
        _ => Vector3.Zero,
    };

    /// <summary>
    /// The side that touched a surface whose normal points out of it: the side whose negated direction lies
    /// closest to the normal; on equal distance the lower index.
    /// </summary>
    public static int Classify(Vector3 surfaceNormal, BodyAxes axes)
    {
        var best = Head;
        var bestDistance = float.PositiveInfinity;
        for (var i = Head; i <= Left; i++)
        {
            var distance = Vector3.Distance(surfaceNormal, -Direction(i, axes));
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }
}
