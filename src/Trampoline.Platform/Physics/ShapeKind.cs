/*
 * Selects how ShapeGeometry validates, builds and measures a primitive; Box is zero.
 */
namespace Trampoline.Platform.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
