using System.Numerics;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the parent/child hierarchy in sibling
/// order. World space is left-handed (+x right, +y up, +z forward); Euler angles are degrees (z, x, then y).
/// </summary>
public sealed class Transform : Component
{
    private static long hierarchyChanges;

    private readonly List<Transform> children = [];
    private Transform? parentTransform;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool inverseDirty = true;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    /// <summary>Increases whenever this transform's world placement may have changed (its own or an ancestor's).</summary>
    internal long WorldVersion { get; private set; }

    /// <summary>Counts parent changes of any transform (the physics re-resolves collider owners when it moves).</summary>
    internal static long HierarchyChanges => Interlocked.Read(ref hierarchyChanges);

    /// <summary>Set whenever the world placement changes; game code may clear it.</summary>
    public bool hasChanged { get; set; }

    /// <summary>Carries a component that asked for its moves to count (<see cref="Component.StampsTransformMoves"/>): each move notes a change.</summary>
    internal bool StampsMoves { get; set; }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var current = this;
            while (current.parentTransform is not null)
            {
                current = current.parentTransform;
            }

            return current;
        }
    }

    public int childCount => children.Count;

    /// <summary>The children in order. A List rather than a read-only view so that a foreach over it walks with the
    /// list's struct enumerator and allocates nothing; code of this assembly reads it and never changes it.</summary>
    internal List<Transform> Children => children;

    /// <summary>Position relative to the parent, in the parent's (scaled) space.</summary>
    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            if (!value.IsFinite())
            {
                Log.Error($"Refused a non-finite local position for '{name}'");
                return;
            }

            localPositionValue = value;
            Invalidate();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            if (!value.IsFinite())
            {
                Log.Error($"Refused a non-finite local rotation for '{name}'");
                return;
            }

            localRotationValue = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (!value.IsFinite())
            {
                Log.Error($"Refused a non-finite scale for '{name}'");
                return;
            }

            localScaleValue = value;
            Invalidate();
        }
    }

    /// <summary>World position in scene units.</summary>
    public Vector3 position
    {
        get
        {
            UpdateWorld();
            return localToWorld.Translation;
        }
        set
        {
            localPosition = parentTransform is null ? value : Vector3.Transform(value, parentTransform.WorldToLocalMatrix);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set
        {
            localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each read back in 0..360.</summary>
    public Vector3 eulerAngles
    {
        get => rotation.ToEuler();
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in 0..360.</summary>
    public Vector3 localEulerAngles
    {
        get => localRotationValue.ToEuler();
        set => localRotation = Rotations.Euler(value);
    }

    /// <summary>Approximate world scale (own scale times the parents'; exact without skew).</summary>
    public Vector3 lossyScale
    {
        get
        {
            UpdateWorld();
            return worldScale;
        }
    }

    /// <summary>The object's +x axis in world space.</summary>
    public Vector3 right
    {
        get => rotation.Rotate(Vector3.UnitX);
        set => rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The object's +y axis in world space.</summary>
    public Vector3 up
    {
        get => rotation.Rotate(Vector3.UnitY);
        set => rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>The object's +z axis in world space.</summary>
    public Vector3 forward
    {
        get => rotation.Rotate(Vector3.UnitZ);
        set => rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: p' = p * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal))
                {
                    // A zero scale collapses the space; fall back to position and rotation only.
                    worldToLocal = Matrix4x4.CreateTranslation(-localToWorld.Translation) *
                                   Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(worldRotation));
                }

                inverseDirty = false;
            }

            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        rotation = worldRotationValue;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPositionValue = position;
        localRotationValue = Quaternion.Normalize(rotation);
        Invalidate();
    }

    /// <summary>
    /// As <see cref="SetLocalPositionAndRotation"/>, but a pose equal to the current one to the bit is no move:
    /// nothing is invalidated, so neither the children nor the physics see a change.
    /// </summary>
    internal void MoveLocalPose(Vector3 position, Quaternion rotation)
    {
        var normalized = Quaternion.Normalize(rotation);
        if (SameBits(position, localPositionValue) && SameBits(normalized, localRotationValue))
        {
            return;
        }

        localPositionValue = position;
        localRotationValue = normalized;
        Invalidate();
    }

    internal static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z))
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// Turns by Euler angles in degrees, about the object's own axes or the world's. A turn by nothing leaves the
    /// transform as it is and is no move, so code that turns something by a rate that is zero (no steering, no
    /// gyroscope) does not make its children and the physics see a change every step.
    /// </summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        if (eulers == Vector3.Zero)
        {
            return;
        }

        var turn = Rotations.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            localRotation = localRotationValue * turn;
        }
        else
        {
            rotation = turn * rotation;
        }
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, an own or a world axis.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo)
    {
        var worldAxis = relativeTo == Space.Self ? TransformDirection(axis) : axis;
        rotation = Rotations.AngleAxis(degrees, worldAxis) * rotation;
    }

    /// <summary>
    /// Moves by <paramref name="translation"/> (units): along the object's own axes (<see cref="Space.Self"/>, the
    /// translation turned by its world rotation) or the world's.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? rotation.Rotate(translation) : translation;

    /// <summary>Turns the object about a world axis through a world point, moving it along.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Rotations.AngleAxis(degrees, axis);
        position = point + turn.Rotate(position - point);
        rotation = turn * rotation;
    }

    /// <summary>Turns the object so its +z points at <paramref name="target"/> with +y toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - position;
        if (direction.LengthSquared() > 1e-12f)
        {
            rotation = Rotations.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>A point in this object's space to world space (position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);

    /// <summary>A world point to this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A direction from this object's space to world space (rotation only; length kept).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => rotation.Rotate(localDirection);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Quaternion.Inverse(rotation).Rotate(worldDirection);

    /// <summary>A vector from this object's space to world space (rotation and scale, no position).</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A descendant by name, or by a path of names separated by '/' ("Armature/Hips"); inactive ones included.
    /// Null when there is none.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.gameObject.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The first descendant at any depth with this name (depth first, in sibling order), or null.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var child in children)
        {
            if (child.gameObject.name == childName)
            {
                return child;
            }

            var found = child.FindDeep(childName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var current = this; current is not null; current = current.parentTransform)
        {
            if (current == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.scene.RootIndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            gameObject.scene.MoveRoot(gameObject, index);
            NoteChange();
            return;
        }

        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        NoteChange();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null: to the scene's roots). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot put '{name}' under its own descendant '{newParent.name}'");
            return;
        }

        var worldPosition = position;
        var worldRotationBefore = rotation;
        var worldScaleBefore = lossyScale;
        var wasActive = gameObject.activeInHierarchy;

        if (parentTransform is not null)
        {
            parentTransform.children.Remove(this);
        }
        else
        {
            gameObject.scene.RemoveRoot(gameObject);
        }

        parentTransform = newParent;
        Interlocked.Increment(ref hierarchyChanges);
        NoteChange();
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            gameObject.scene.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(
                SafeDivide(worldScaleBefore.X, parentScale.X),
                SafeDivide(worldScaleBefore.Y, parentScale.Y),
                SafeDivide(worldScaleBefore.Z, parentScale.Z));
            Invalidate();
            rotation = worldRotationBefore;
            position = worldPosition;
        }
        else
        {
            Invalidate();
        }

        var isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive)
        {
            gameObject.Engine.Lifecycle.HierarchyActiveChanged(gameObject, isActive);
        }
    }

    /// <summary>Links a freshly copied object under a parent, keeping its local placement, with no callbacks.</summary>
    internal void SetParentWithoutLifecycle(Transform newParent)
    {
        if (parentTransform is not null)
        {
            parentTransform.children.Remove(this);
        }
        else
        {
            gameObject.scene.RemoveRoot(gameObject);
        }

        parentTransform = newParent;
        Interlocked.Increment(ref hierarchyChanges);
        NoteChange();
        newParent.children.Add(this);
        SetSceneRecursive(newParent.gameObject.scene);
        Invalidate();
    }

    public void DetachChildren()
    {
        foreach (var child in children.ToArray())
        {
            child.SetParent(null, true);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        parentTransform?.children.Remove(this);
        Interlocked.Increment(ref hierarchyChanges);
        NoteChange();
    }

    private void SetSceneRecursive(Scene scene)
    {
        gameObject.scene = scene;
        foreach (var child in children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Invalidate()
    {
        WorldVersion++;
        hasChanged = true;
        if (StampsMoves)
        {
            NoteChange();
        }

        if (worldDirty)
        {
            // Invariant: a dirty transform has only dirty descendants, but versions must still move.
            foreach (var child in children)
            {
                child.InvalidateVersionOnly();
            }

            return;
        }

        worldDirty = true;
        inverseDirty = true;
        foreach (var child in children)
        {
            child.Invalidate();
        }
    }

    private void InvalidateVersionOnly()
    {
        WorldVersion++;
        hasChanged = true;
        if (StampsMoves)
        {
            NoteChange();
        }

        foreach (var child in children)
        {
            child.InvalidateVersionOnly();
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(localScaleValue) *
                    Matrix4x4.CreateFromQuaternion(localRotationValue) *
                    Matrix4x4.CreateTranslation(localPositionValue);
        if (parentTransform is null)
        {
            localToWorld = local;
            worldRotation = localRotationValue;
            worldScale = localScaleValue;
        }
        else
        {
            localToWorld = local * parentTransform.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentTransform.worldRotation * localRotationValue);
            worldScale = parentTransform.worldScale * localScaleValue;
        }

        worldDirty = false;
        inverseDirty = true;
    }
}
