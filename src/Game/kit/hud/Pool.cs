namespace ZVGameplay;

/// <summary>
/// Recycles copies of one template component: idle copies wait inactive in a first-in, first-out
/// queue under the default parent, are handed out active under a chosen parent, and come back with
/// <see cref="ReturnElement"/>. A dynamic pool makes a new copy whenever none is idle.
/// </summary>
public class Pool
{
    private readonly Queue<Component> m_elements;
    private readonly Component m_template;
    private readonly bool m_dynamicSize;
    private readonly Transform m_defaultParent;
    // The same copies as the queue, so that a copy returned twice is not handed out twice.
    private readonly HashSet<Component> m_idle = new();

    public Pool(bool dynamicSize, Component template, int initialSize, Transform defaultParent)
    {
        m_dynamicSize = dynamicSize;
        m_template = template;
        m_defaultParent = defaultParent;
        m_elements = new Queue<Component>(Math.Max(initialSize, 0));
        if (template is null)
        {
            Log.Error("Pool: the template to copy is missing");
            return;
        }
        for (int i = 0; i < initialSize; i++)
        {
            var copy = MakeCopy(defaultParent, false);
            if (copy is null) return;
            copy.sceneObject.SetActive(false);
            Enqueue(copy);
        }
    }

    /// <summary>Number of idle copies waiting in the queue.</summary>
    public int IdleCount => m_elements.Count;

    /// <summary>A copy under the default parent, keeping its world position.</summary>
    public T? GetElement<T>() where T : Component => GetElement<T>(m_defaultParent, true);

    /// <summary>The oldest idle copy (or a new one in a dynamic pool), activated under <paramref name="newParent"/>; null when none is left.</summary>
    public T? GetElement<T>(Transform? newParent, bool worldPositionStays) where T : Component
    {
        var parent = newParent ?? m_defaultParent;
        T? element = null;
        while (m_elements.Count > 0)
        {
            var queued = m_elements.Dequeue();
            m_idle.Remove(queued);
            // A copy destroyed while idle (its scene went away) is dropped, not handed out.
            if (!queued.IsAlive || !queued.sceneObject.IsAlive) continue;
            if (queued is not T typed)
            {
                Log.Error($"Pool of '{m_template?.name}': an idle copy is a {queued.GetType().Name}, not a {typeof(T).Name}");
                Enqueue(queued);
                return null;
            }
            element = typed;
            break;
        }
        if (element is null)
        {
            if (!m_dynamicSize || m_template is null) return null;
            var made = MakeCopy(m_defaultParent, worldPositionStays);
            if (made is null) return null;
            element = made as T;
            if (element is null)
            {
                Log.Error($"Pool of '{m_template.name}': copies are {made.GetType().Name}, not {typeof(T).Name}");
                EngineObject.Destroy(made.sceneObject);
                return null;
            }
        }
        element.transform.SetParent(parent, worldPositionStays);
        element.sceneObject.SetActive(true);
        return element;
    }

    /// <summary>Takes a copy back: under the default parent (keeping its world position), queued and deactivated.</summary>
    public void ReturnElement(Component component)
    {
        if (component is null || !component.IsAlive)
        {
            Log.Error($"Pool of '{m_template?.name}': cannot take back a missing or destroyed copy");
            return;
        }
        if (m_idle.Contains(component)) return;
        component.transform.SetParent(m_defaultParent, true);
        Enqueue(component);
        component.sceneObject.SetActive(false);
    }

    /// <summary>Removes the component from every idle copy; the inactive objects that carried them stay.</summary>
    public void Clear()
    {
        while (m_elements.Count > 0) EngineObject.Destroy(m_elements.Dequeue());
        m_idle.Clear();
    }

    private Component? MakeCopy(Transform parent, bool worldPositionStays)
    {
        var copy = EngineObject.Instantiate(m_template, parent, worldPositionStays);
        if (copy is null) return null;
        copy.sceneObject.name = m_template.name;
        return copy;
    }

    private void Enqueue(Component component)
    {
        m_elements.Enqueue(component);
        m_idle.Add(component);
    }
}
