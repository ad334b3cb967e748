/*
 * Attaches data or behaviour to one SceneObject and forwards name, tag, transform and component
 * lookups to it, so renaming a component renames its object. DestroyComponentInternal, reached
 * from EngineObject.DestroyNow, takes a single component off its object.
 */
namespace Chiselwork.Engine;

/// <summary>A piece of data or behaviour attached to a <see cref="SceneObject"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until the component is attached; the forwarding members throw before then.
    /// </summary>
    [NotCloned] internal SceneObject Owner = null!;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject => Owner;

    public Transform transform => Owner.InternalTransform;

    public string name { get => Owner.name; set => Owner.name = value; }

    public string tag { get => Owner.tag; set => Owner.tag = value; }

    public bool CompareTag(string t) => Owner.tag == t;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Owner.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => Owner.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => Owner.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Owner.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// A second call does nothing, and a transform is refused with a logged error.
    /// </summary>
    internal void DestroyComponentInternal()
    {
        if (IsDestroyed) return;
        if (this is Transform)
        {
            Log.Error($"Cannot destroy the transform of '{Owner.name}'; destroy the object instead");
            return;
        }
        if (this is Behaviour b)
        {
            // Both runtime calls come before IsDestroyed is set and the list entry removed, so
            // they still find the component alive and attached.
            if (Owner.InternalActiveInHierarchy) Runtime.Current.DisableBehaviour(b);
            Runtime.Current.DestroyBehaviour(b);
        }
        IsDestroyed = true;
        Owner.Components.Remove(this);
        // Static, so one counter serves all scene objects.
        SceneObject.ComponentsVersion++;
    }

    /// <summary>
    /// Tolerates a missing Owner, so an unattached component can still be printed.
    /// </summary>
    public override string ToString() => $"{GetType().Name} on '{Owner?.name}'";
}
