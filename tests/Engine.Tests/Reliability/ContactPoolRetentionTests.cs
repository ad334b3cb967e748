using System.Numerics;
using System.Runtime.CompilerServices;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Reliability;

/// <summary>Objects that touched something and were destroyed are not kept alive by the physics world's pooled contact pairs.</summary>
public class ContactPoolRetentionTests
{
    private sealed class Toucher : Behaviour
    {
        public int contacts;
        protected internal override void OnCollisionStay(Collision collision) => contacts += collision.contactCount;
    }

    private static SceneObject Box(string name, Vector3 position, bool body)
    {
        var so = new SceneObject(name);
        so.transform.position = position;
        so.AddComponent<BoxCollider>();
        if (body)
        {
            var b = so.AddComponent<Body>();
            b.isKinematic = true;
            b.useGravity = false;
        }
        return so;
    }

    // Builds a parent with a box that rests against the floor, lets the pair report contacts, then
    // destroys the parent; only a weak reference to it leaves this method.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference TouchAndDestroy(EngineHost host, SceneObject floor)
    {
        var parent = new SceneObject("destroyed level");
        var piece = Box("piece", new Vector3(0f, 0.9f, 0f), body: true);
        piece.transform.SetParent(parent.transform);
        var toucher = piece.AddComponent<Toucher>();
        host.RunFrames(5);
        Assert.True(toucher.contacts > 0, "the piece never touched the floor");
        EngineObject.Destroy(parent);
        host.RunFrames(5);
        return new WeakReference(parent);
    }

    [Fact]
    public void A_destroyed_tree_that_had_contacts_can_be_collected()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var floor = Box("floor", Vector3.Zero, body: false);
        floor.AddComponent<Toucher>();
        var weak = TouchAndDestroy(host, floor);
        for (int i = 0; i < 3 && weak.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(weak.IsAlive, "the destroyed object is still reachable");
    }
}
