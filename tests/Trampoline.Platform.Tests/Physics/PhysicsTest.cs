using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Platform.Tests.Physics;

/// <summary>An engine with a physics world and builders for the usual test bodies.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected PhysicsWorld World => Engine.GetSystem<PhysicsWorld>();

    /// <summary>Runs fixed steps of 0.02 s (one frame each).</summary>
    protected void Steps(int count) => Frames(count, 0.02);

    /// <summary>A static floor box whose top face is at y = <paramref name="top"/>.</summary>
    protected static BoxCollider Floor(float top = 0f, string tag = "Floor", int layer = 0)
    {
        var floor = new GameObject("Floor") { tag = tag, layer = layer };
        floor.transform.position = new Vector3(0f, top - 0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 1f, 40f);
        return box;
    }

    protected static Rigidbody DynamicBox(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        return body;
    }

    protected static Rigidbody DynamicCapsule(Vector3 position, float radius = 0.5f, float height = 2f, string name = "Capsule")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        return go.AddComponent<Rigidbody>();
    }
}
