using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;

namespace Trampoline.Beds;

/// <summary>
/// Sits on a trampoline bed, whose collider is a trigger while the bed is bouncy: notices the jumper entering,
/// reports the contact to his contact analysis and, while he presses into the bed, pulls the four deformation
/// bones toward him; they snap back once he rises above the contact point. One press reports one contact.
/// </summary>
public class DeformBed : Behaviour, ITriggerHandler
{
    public static readonly string[] BoneNames = ["one", "two", "three", "four"];
    public static readonly string[] CornerNames = ["CornerOne", "CornerTwo", "CornerThree", "CornerFour"];

    /// <summary>Bones whose local z has sunk to this depth stop following the jumper.</summary>
    private const float DeepestBoneZ = -0.095f;

    /// <summary>How far below the bed's origin plane, in units, the jumper may drag the bones.</summary>
    private const float DeepestPress = 2f;

    /// <summary>Most a bone moves toward the jumper per frame, in units.</summary>
    private const float BoneStep = 1f;

    /// <summary>The deformation bones "one".."four" under the child "Armature".</summary>
    public Transform?[] deformers = new Transform?[4];

    /// <summary>World contact point of the current deformation.</summary>
    public Vector3 hitPoint;

    /// <summary>Offset along the bed's up between the jumper's position and the pressed bed surface.</summary>
    public Vector3 hitOffset;

    /// <summary>World positions of the bones when the scene started.</summary>
    public Vector3[] originalPositions = new Vector3[4];

    /// <summary>World positions of "CornerOne".."CornerFour" when the scene started.</summary>
    public Vector3[] cornerPositions = new Vector3[4];

    /// <summary>The body that entered the bed.</summary>
    public Rigidbody? bouncingRigidbody;

    /// <summary>A deformation is in progress.</summary>
    public bool isDeformed;

    private Collider? bedCollider;

    protected override void Start()
    {
        bedCollider = GetComponent<Collider>();
        var armature = transform.Find("Armature");
        for (var i = 0; i < BoneNames.Length; i++)
        {
            deformers[i] = armature?.Find(BoneNames[i]);
            if (deformers[i] is { } bone)
            {
                originalPositions[i] = bone.position;
            }
            else
            {
                Log.Error($"DeformBed: '{name}' has no bone 'Armature/{BoneNames[i]}'");
            }

            if (transform.Find(CornerNames[i]) is { } corner)
            {
                cornerPositions[i] = corner.position;
            }
        }
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (isDeformed || other.attachedRigidbody is not { } body)
        {
            return;
        }

        // A jumper whose contact analysis is off is posed, not falling: the bed does not give under him.
        if (body.GetComponent<RayCasts>() is { enabled: false })
        {
            return;
        }

        var probe = transform.position - transform.up * 2f;
        StartDeformation(body, other.ClosestPoint(probe));
    }

    protected override void Update()
    {
        if (isDeformed)
        {
            Deform();
        }
    }

    /// <summary>Starts pressing the bed at <paramref name="contactPoint"/> and reports the contact to the body.</summary>
    public void StartDeformation(Rigidbody body, Vector3 contactPoint)
    {
        bouncingRigidbody = body;
        hitPoint = contactPoint;
        var up = transform.up;
        var depth = Vector3.Dot(hitPoint - body.position, up.Normalized());
        hitOffset = up * (0.5f - depth);
        isDeformed = true;
        Deform();

        // A body without a contact analysis deforms the bed but starts no bounce.
        body.GetComponent<RayCasts>()?.hitTrampTrigger(hitPoint, bedCollider, up);
    }

    private void Deform()
    {
        if (bouncingRigidbody is not { } body || body.IsDestroyed)
        {
            Restore();
            return;
        }

        var up = transform.up;
        var n = up.Normalized();
        var reference = body.position - n * hitOffset.Length();
        var pressed = Vector3.Distance(hitPoint + up * 0.001f, reference) >= Vector3.Distance(hitPoint, reference);
        if (!pressed)
        {
            Restore();
            return;
        }

        var target = body.position - hitOffset;
        if (Vector3.Dot(target - transform.position, n) <= -DeepestPress)
        {
            return;
        }

        foreach (var bone in deformers)
        {
            if (bone is not null && bone.localPosition.Z > DeepestBoneZ)
            {
                bone.position = Vectors.MoveTowards(bone.position, target, BoneStep);
            }
        }
    }

    private void Restore()
    {
        for (var i = 0; i < deformers.Length; i++)
        {
            if (deformers[i] is { } bone)
            {
                bone.position = originalPositions[i];
            }
        }

        isDeformed = false;
    }
}
