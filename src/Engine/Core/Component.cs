namespace Chiselwork.Engine;

/// <summary>A piece of data or behaviour attached to a <see cref="SceneObject"/>.</summary>
public abstract class Component : EngineObject
{
    [NotCloned] internal SceneObject _owner = null!;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject => _owner;

    public Transform transform => _owner._transform;

    public string name { get => _owner.name; set => _owner.name = value; }

    public string tag { get => _owner.tag; set => _owner.tag = value; }

    public bool CompareTag(string t) => _owner.tag == t;

    public T? GetComponent<T>() where T : class => _owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _owner.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => _owner.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _owner.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => _owner.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _owner.GetComponentInParent<T>(includeInactive);

    internal void DestroyComponentInternal()
    {
        if (_destroyed) return;
        if (this is Transform)
        {
            Log.Error($"Cannot destroy the transform of '{_owner.name}'; destroy the object instead");
            return;
        }
        if (this is Behaviour b)
        {
            if (_owner._activeInHierarchy) Runtime.Current.DisableBehaviour(b);
            Runtime.Current.DestroyBehaviour(b);
        }
        _destroyed = true;
        _owner._components.Remove(this);
        SceneObject.s_componentsVersion++;
    }

    public override string ToString() => $"{GetType().Name} on '{_owner?.name}'";
}
