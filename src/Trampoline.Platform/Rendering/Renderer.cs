using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// Something the cameras draw: a mesh with one material per sub-mesh. <see cref="sharedMaterials"/> may be shared
/// between objects; <see cref="material"/> and <see cref="materials"/> hand out this renderer's own copies
/// (made on first access), so property changes made through them touch only this object.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] slots = [];
    private bool[] owned = [];

    /// <summary>Whether the object casts a shadow from the sun.</summary>
    public bool castShadows { get; set; } = true;

    /// <summary>Whether the sun's shadows fall on this object.</summary>
    public bool receiveShadows { get; set; } = true;

    /// <summary>The first material as assigned (possibly shared).</summary>
    public Material? sharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (slots.Length == 0)
            {
                slots = new Material?[1];
                owned = new bool[1];
            }

            slots[0] = value;
            owned[0] = false;
        }
    }

    /// <summary>Every material as assigned, one per sub-mesh (a copy of the list).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])slots.Clone();
        set
        {
            slots = (Material?[])(value ?? []).Clone();
            owned = new bool[slots.Length];
        }
    }

    /// <summary>This renderer's own copy of the first material, made from the shared one on first access (a plain
    /// lit material when none is assigned).</summary>
    public Material material
    {
        get => OwnMaterial(0);
        set
        {
            sharedMaterial = value;
            owned[0] = true;
        }
    }

    /// <summary>This renderer's own copies of every material (made on first access).</summary>
    public Material[] materials
    {
        get
        {
            var result = new Material[slots.Length];
            for (var i = 0; i < slots.Length; i++)
            {
                result[i] = OwnMaterial(i);
            }

            return result;
        }
        set
        {
            slots = [.. value ?? []];
            owned = new bool[slots.Length];
            Array.Fill(owned, true);
        }
    }

    /// <summary>The materials to draw with, without making copies (the drawing backend reads this).</summary>
    public ReadOnlySpan<Material?> MaterialSlots => slots;

    /// <summary>The box around the drawn mesh in world space.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = GetMeshForDrawing();
            return mesh is null ? new Bounds(transform.position, Vector3.Zero) : TransformBounds(mesh.bounds, GetDrawMatrix());
        }
    }

    /// <summary>Whether the renderer would be drawn (enabled on an active object, with a mesh).</summary>
    public bool isVisible => isActiveAndEnabled && GetMeshForDrawing() is not null;

    /// <summary>
    /// The part of a view's height (0 to 1) under which the object's bounding sphere makes the backend draw
    /// <see cref="GetLowDetailMeshForDrawing"/> instead of the full mesh; a graphics setting below the highest raises it.
    /// </summary>
    public float lowDetailScreenHeight { get; set; } = 0.2f;

    /// <summary>The mesh the backend draws this frame, in the space of <see cref="GetDrawMatrix"/>; null when there
    /// is nothing to draw.</summary>
    public abstract Mesh? GetMeshForDrawing();

    /// <summary>
    /// A cheaper mesh of the same object for this frame, with the same sub-meshes, in the same space as
    /// <see cref="GetMeshForDrawing"/> and of about its size, drawn where the object is small on screen; null when the
    /// renderer has none.
    /// </summary>
    public virtual Mesh? GetLowDetailMeshForDrawing() => null;

    /// <summary>Placement of the drawn mesh in the world (row-vector convention).</summary>
    public virtual Matrix4x4 GetDrawMatrix() => transform.localToWorldMatrix;

    protected internal override void OnEnable() => gameObject.Engine.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => gameObject.Engine.GetSystem<RenderRegistry>().Remove(this);

    protected internal override void OnCloned(CloneMap map)
    {
        // The copy gets its own list and its own copies of the materials this renderer owned.
        slots = (Material?[])slots.Clone();
        owned = (bool[])owned.Clone();
        for (var i = 0; i < slots.Length; i++)
        {
            if (owned[i] && slots[i] is { } own)
            {
                slots[i] = new Material(own);
            }
        }
    }

    /// <summary>The world box around a box given in the space of <paramref name="matrix"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 matrix)
    {
        var centre = Vector3.Transform(local.center, matrix);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(centre, extents * 2f);
    }

    private Material OwnMaterial(int index)
    {
        if (slots.Length == 0)
        {
            slots = new Material?[1];
            owned = new bool[1];
        }

        if (!owned[index] || slots[index] is null)
        {
            var source = slots[index];
            slots[index] = source is null ? new Material(ShaderKind.Lit) : new Material(source) { name = source.name + " (Instance)" };
            owned[index] = true;
        }

        return slots[index]!;
    }
}
