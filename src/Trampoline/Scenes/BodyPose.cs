using System.Numerics;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Scenes;

/// <summary>One whole-body pose under construction: local rotations by bone path and an offset of the root.</summary>
internal sealed class BodyPose
{
    private readonly Dictionary<string, Quaternion> rotations = new(StringComparer.Ordinal);

    public Vector3 RootOffset { get; private set; }

    public Quaternion Rotation(string path) => rotations.GetValueOrDefault(path, Quaternion.Identity);

    /// <summary>Sets a bone's local rotation from Euler angles in degrees.</summary>
    public BodyPose Set(string path, float x, float y, float z)
    {
        rotations[path] = Rotations.Euler(x, y, z);
        return this;
    }

    /// <summary>Sets a left bone and the mirror image on the right one.</summary>
    public BodyPose Both(string leftPath, float x, float y, float z)
    {
        Set(leftPath, x, y, z);
        rotations[RightOf(leftPath)] = Mirror(Rotations.Euler(x, y, z));
        return this;
    }

    /// <summary>Points a hanging limb along <paramref name="direction"/> (parent space), turned <paramref name="twist"/> degrees about its own length first.</summary>
    public BodyPose Limb(string path, Vector3 direction, float twist)
    {
        rotations[path] = Quaternion.Normalize(Rotations.FromToRotation(-Vector3.UnitY, direction) * Rotations.AngleAxis(twist, Vector3.UnitY));
        return this;
    }

    /// <summary>
    /// Points a hanging limb along <paramref name="direction"/> (parent space) with its front (local +z: the knee
    /// cap, the inside of the elbow) facing as near <paramref name="front"/> as the direction allows. A knee then
    /// folds the shin away from the front, an elbow folds the forearm toward it.
    /// </summary>
    public BodyPose Aim(string path, Vector3 direction, Vector3 front)
    {
        var y = -Vector3.Normalize(direction);
        var z = Vector3.Normalize(front - Vector3.Dot(front, y) * y);
        var x = Vector3.Cross(y, z);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        rotations[path] = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return this;
    }

    /// <summary>Both legs alike: hip flexion (negative x forward) and spread (negative z out for the left), knee bend, foot point.</summary>
    public BodyPose Legs(float thighX, float thighZ, float knee, float foot)
    {
        Both(JumperPoses.ThighL, thighX, 0f, thighZ);
        Both(JumperPoses.CalfL, knee, 0f, 0f);
        Both(JumperPoses.FootL, foot, 0f, 0f);
        return this;
    }

    /// <summary>Both arms alike: shoulder flexion (negative x forward), spread (negative z out for the left), elbow bend (negative).</summary>
    public BodyPose Arms(float x, float z, float elbow)
    {
        Both(JumperPoses.UpperArmL, x, 0f, z);
        Both(JumperPoses.LowerArmL, elbow, 0f, 0f);
        return this;
    }

    /// <summary>Turns each foot so the sole lies level, undoing the hip and knee bends above it.</summary>
    public BodyPose FlatFeet()
    {
        foreach (var (thigh, calf, foot) in new[]
                 {
                     (JumperPoses.ThighL, JumperPoses.CalfL, JumperPoses.FootL),
                     (JumperPoses.ThighR, JumperPoses.CalfR, JumperPoses.FootR),
                 })
        {
            var above = Rotation(thigh) * Rotation(calf);
            rotations[foot] = Quaternion.Normalize(Quaternion.Inverse(above) * LevelYaw(above));
        }

        return this;
    }

    /// <summary>The mirror image across the body's middle plane (left and right swapped).</summary>
    public BodyPose Mirrored()
    {
        var mirrored = new BodyPose { RootOffset = RootOffset with { X = -RootOffset.X } };
        foreach (var (path, rotation) in rotations)
        {
            mirrored.rotations[RightOf(path)] = Mirror(rotation);
        }

        return mirrored;
    }

    /// <summary>
    /// Lowers or raises the root so the lower foot stands on the floor (<paramref name="lift"/> units above it),
    /// measured through the reference skeleton.
    /// </summary>
    public BodyPose Grounded(float lift = 0f)
    {
        var lowest = float.PositiveInfinity;
        foreach (var (foot, toes) in new[] { (JumperPoses.FootL, JumperPoses.ToesL), (JumperPoses.FootR, JumperPoses.ToesR) })
        {
            var ankle = PointOf(foot);
            var sole = ankle.Y - JumperPoses.AnkleHeight;
            var toe = PointOf(toes).Y - 0.05f;
            lowest = MathF.Min(lowest, MathF.Min(sole, toe));
        }

        RootOffset = RootOffset with { Y = RootOffset.Y + JumperPoses.FloorY + lift - lowest };
        return this;
    }

    /// <summary>Where a bone of the reference skeleton lies below the twist body in this pose.</summary>
    public Vector3 PointOf(string path) => Frame(path).Position;

    /// <summary>Where the middle of a hand's palm lies below the twist body in this pose.</summary>
    public Vector3 PalmOf(string handPath)
    {
        var (wrist, rotation) = Frame(handPath);
        return wrist + rotation.Rotate(-Vector3.UnitY) * JumperPoses.PalmReach;
    }

    /// <summary>
    /// Bends an arm so that the middle of its palm reaches <paramref name="target"/> (twist-body space), with the
    /// elbow toward <paramref name="pole"/> and the wrist straight. Beyond the arm's reach it points there stretched.
    /// </summary>
    public BodyPose Reach(string upperArm, Vector3 target, Vector3 pole)
    {
        var side = upperArm[^2..];
        var lowerArm = upperArm + "/LowerArm" + side;
        var hand = lowerArm + "/Hand" + side;
        var upperLength = Offset(lowerArm).Length();
        var lowerLength = Offset(hand).Length() + JumperPoses.PalmReach;
        var parent = Frame(upperArm[..upperArm.LastIndexOf('/')]).Rotation;
        var joint = PointOf(upperArm);
        var toTarget = target - joint;
        var distance = Math.Clamp(toTarget.Length(), MathF.Abs(upperLength - lowerLength) + 0.01f, upperLength + lowerLength - 0.001f);
        var along = Vector3.Normalize(toTarget);
        var elbowSide = pole - Vector3.Dot(pole, along) * along;
        elbowSide = elbowSide.LengthSquared() < 1e-6f ? Vector3.Cross(along, Vector3.UnitX) : Vector3.Normalize(elbowSide);

        // The triangle shoulder-elbow-palm by the law of cosines.
        var shoulderAngle = MathF.Acos(Math.Clamp((upperLength * upperLength + distance * distance - lowerLength * lowerLength) / (2f * upperLength * distance), -1f, 1f));
        var elbowAngle = MathF.Acos(Math.Clamp((upperLength * upperLength + lowerLength * lowerLength - distance * distance) / (2f * upperLength * lowerLength), -1f, 1f));
        var upper = MathF.Cos(shoulderAngle) * along + MathF.Sin(shoulderAngle) * elbowSide;
        var front = along - Vector3.Dot(along, upper) * upper;
        var toParent = Quaternion.Inverse(parent);
        Aim(upperArm, toParent.Rotate(upper), toParent.Rotate(front));
        rotations[lowerArm] = Rotations.Euler(-(180f - elbowAngle * 180f / MathF.PI), 0f, 0f);
        rotations[hand] = Quaternion.Identity;

        // The bones' rest offsets are not exactly straight: swing the whole arm onto the target.
        for (var i = 0; i < 3; i++)
        {
            var reached = PalmOf(hand) - joint;
            var wanted = along * MathF.Min(toTarget.Length(), upperLength + lowerLength);
            var swing = Rotations.FromToRotation(toParent.Rotate(reached), toParent.Rotate(wanted));
            rotations[upperArm] = Quaternion.Normalize(swing * rotations[upperArm]);
        }

        return this;
    }

    /// <summary>
    /// A point on the shin of <paramref name="calf"/>: <paramref name="along"/> of the way from the knee to the
    /// ankle, moved by <paramref name="offset"/> (twist-body space) onto the shin's surface.
    /// </summary>
    public Vector3 OnShin(string calf, float along, Vector3 offset)
    {
        var knee = PointOf(calf);
        var ankle = PointOf(calf + "/Foot" + calf[^2..]);
        return Vector3.Lerp(knee, ankle, along) + offset;
    }

    /// <summary>A bone's position below the twist body and its rotation there, its own turn included.</summary>
    private (Vector3 Position, Quaternion Rotation) Frame(string path)
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var parts = path.Split('/');
        var current = string.Empty;
        foreach (var part in parts)
        {
            current = current.Length == 0 ? part : current + "/" + part;
            var local = Offset(current);
            position += rotation.Rotate(local);
            rotation *= Rotation(current);
        }

        return (position, rotation);
    }

    private Vector3 Offset(string path)
    {
        if (path == JumperPoses.Root)
        {
            return JumperPoses.RootRest + RootOffset;
        }

        foreach (var (bonePath, local) in JumperPoses.ReferenceSkeleton)
        {
            if (bonePath == path)
            {
                return local;
            }
        }

        return Vector3.Zero;
    }

    private static Quaternion LevelYaw(Quaternion q)
    {
        var forward = q.Rotate(Vector3.UnitZ);
        forward.Y = 0f;
        return forward.LengthSquared() < 1e-8f ? Quaternion.Identity : Rotations.LookRotation(forward, Vector3.UnitY);
    }

    private static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    private static string RightOf(string path) =>
        path.Replace(".L", ".#", StringComparison.Ordinal).Replace(".R", ".L", StringComparison.Ordinal).Replace(".#", ".R", StringComparison.Ordinal);
}
