/*
 * Gives the physics tests a listener to attach to any object: the engine's callbacks raise
 * counters and append to lists, and the tests read these fields between frames.
 */
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests;

// Records every trigger and collision callback its object receives.
public sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Holds enters and exits in order of arrival. Stays are counted but not logged, so tests can
    /// compare the whole list.
    /// </summary>
    public readonly List<string> log = new();
    public readonly List<Vector3> enterNormals = new();
    public int triggerEnters, triggerStays, triggerExits, collisionEnters, collisionStays, collisionExits;
    /// <summary>
    /// Set by enters alone, so it still names the last arrival after an exit; null until then.
    /// </summary>
    public Collider? lastOther;

    protected internal override void OnTriggerEnter(Collider other) { triggerEnters++; lastOther = other; log.Add("trigger enter " + other.name); }
    protected internal override void OnTriggerStay(Collider other) { triggerStays++; }
    protected internal override void OnTriggerExit(Collider other) { triggerExits++; log.Add("trigger exit " + other.name); }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        collisionEnters++;
        lastOther = collision.collider;
        log.Add("collision enter " + collision.collider.name);
        // An enter without contact points adds no normal, so this list can be shorter than
        // collisionEnters.
        if (collision.contactCount > 0) enterNormals.Add(collision.GetContact(0).normal);
    }

    protected internal override void OnCollisionStay(Collision collision) { collisionStays++; }
    protected internal override void OnCollisionExit(Collision collision) { collisionExits++; log.Add("collision exit " + collision.collider.name); }

    public int enters => triggerEnters + collisionEnters;
}
