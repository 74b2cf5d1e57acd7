/*
 * Drops Z, so a world position can be compared in 2D.
 */
using System.Numerics;

namespace Trampoline.Platform.Tests.UI;

internal static class VectorTestExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
