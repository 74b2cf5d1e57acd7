using System.Numerics;

namespace Trampoline.Replay;

/// <summary>
/// One recorded frame of the jumper: the world poses of the rig's parts (in the recorder's part order) and of his
/// outer and inner objects. A view onto the recorder's ring, which owns the storage and overwrites it as it goes
/// round, so a frame is only good until its slot is recorded again.
/// </summary>
/// <param name="Id">The ring slot the frame was recorded in.</param>
/// <param name="positions">World positions of the rig's parts, units.</param>
/// <param name="rotations">World rotations of the rig's parts.</param>
/// <param name="outterJumperPosition">World position of the outer jumper object, units.</param>
/// <param name="outterJumperRotation">World rotation of the outer jumper object.</param>
/// <param name="innerJumperRotation">World rotation of the inner (twisting) jumper object.</param>
public readonly record struct ReplayFrame(
    int Id,
    ReadOnlyMemory<Vector3> positions,
    ReadOnlyMemory<Quaternion> rotations,
    Vector3 outterJumperPosition,
    Quaternion outterJumperRotation,
    Quaternion innerJumperRotation);
