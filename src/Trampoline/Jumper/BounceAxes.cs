using System.Numerics;

namespace Trampoline.Jumper;

public static class BounceAxes
{
    /// <summary>The world axis that is strictly the largest component of <paramref name="normal"/>, else none.</summary>
    public static BounceAxis Dominant(Vector3 normal)
    {
        var n = Vector3.Abs(normal);
        if (n.Y > n.X && n.Y > n.Z)
        {
            return BounceAxis.Y;
        }

        if (n.X > n.Y && n.X > n.Z)
        {
            return BounceAxis.X;
        }

        if (n.Z > n.X && n.Z > n.Y)
        {
            return BounceAxis.Z;
        }

        return BounceAxis.None;
    }
}
