using System.Reflection;

namespace Chiselwork.Engine;

/// <summary>
/// A configured, ordered list of callbacks fired by one call: entries naming a method on a target
/// component (set up by content code, cloned with the object, their targets remapped to the copies),
/// then listeners added by code (not cloned). Methods are looked up once and cached; invoking does not allocate.
/// </summary>
[Serializable]
public sealed class ActionList
{
    /// <summary>The argument an entry passes to its method.</summary>
    public enum ArgumentKind { None, Int, Float, String, Bool }

    /// <summary>One configured callback: a method of a target component, with an optional fixed argument.</summary>
    [Serializable]
    public sealed class Entry
    {
        /// <summary>The component whose method is called.</summary>
        public Component? target;
        /// <summary>Name of a method on the target (public or not) taking no argument or one of <see cref="argumentKind"/>.</summary>
        public string methodName = "";
        public ArgumentKind argumentKind;
        public int intArgument;
        public float floatArgument;
        public string stringArgument = "";
        public bool boolArgument;

        [NotCloned] private Delegate? _bound;
        [NotCloned] private Component? _boundTarget;
        [NotCloned] private bool _failed;

        internal void Invoke()
        {
            var t = target;
            if (t is null || !t.IsAlive) return;
            if (!ReferenceEquals(_boundTarget, t)) { _boundTarget = t; _bound = null; _failed = false; }
            if (_bound is null && !_failed) Bind(t);
            switch (_bound)
            {
                case Action a: a(); break;
                case Action<int> ai: ai(intArgument); break;
                case Action<float> af: af(floatArgument); break;
                case Action<string> astr: astr(stringArgument); break;
                case Action<bool> ab: ab(boolArgument); break;
            }
        }

        private void Bind(Component t)
        {
            var argType = argumentKind switch
            {
                ArgumentKind.Int => typeof(int),
                ArgumentKind.Float => typeof(float),
                ArgumentKind.String => typeof(string),
                ArgumentKind.Bool => typeof(bool),
                _ => null,
            };
            var types = argType is null ? Type.EmptyTypes : new[] { argType };
            MethodInfo? method = null;
            for (var type = t.GetType(); type is not null && method is null; type = type.BaseType)
                method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, types, null);
            if (method is null)
            {
                _failed = true;
                string args = argType is null ? "no argument" : $"a {argType.Name}";
                Log.Error($"Action list: {t.GetType().Name} on '{t.name}' has no method '{methodName}' taking {args}");
                return;
            }
            var delegateType = argType is null ? typeof(Action) : typeof(Action<>).MakeGenericType(argType);
            _bound = method.CreateDelegate(delegateType, t);
        }
    }

    /// <summary>The configured entries, fired first and in order.</summary>
    public List<Entry> entries = new();

    [NotCloned] private List<Action>? _listeners;
    [NotCloned] private Action[] _snapshot = Array.Empty<Action>();
    [NotCloned] private int _depth;

    /// <summary>Appends a configured entry calling <paramref name="methodName"/> on <paramref name="target"/>.</summary>
    public Entry Add(Component target, string methodName)
    {
        var e = new Entry { target = target, methodName = methodName };
        entries.Add(e);
        return e;
    }

    /// <summary>Appends a configured entry passing a fixed int.</summary>
    public Entry Add(Component target, string methodName, int argument)
    {
        var e = Add(target, methodName);
        e.argumentKind = ArgumentKind.Int;
        e.intArgument = argument;
        return e;
    }

    /// <summary>Appends a configured entry passing a fixed float.</summary>
    public Entry Add(Component target, string methodName, float argument)
    {
        var e = Add(target, methodName);
        e.argumentKind = ArgumentKind.Float;
        e.floatArgument = argument;
        return e;
    }

    /// <summary>Appends a configured entry passing a fixed string.</summary>
    public Entry Add(Component target, string methodName, string argument)
    {
        var e = Add(target, methodName);
        e.argumentKind = ArgumentKind.String;
        e.stringArgument = argument ?? "";
        return e;
    }

    /// <summary>Appends a configured entry passing a fixed bool.</summary>
    public Entry Add(Component target, string methodName, bool argument)
    {
        var e = Add(target, methodName);
        e.argumentKind = ArgumentKind.Bool;
        e.boolArgument = argument;
        return e;
    }

    /// <summary>Number of configured entries.</summary>
    public int GetPersistentEventCount() => entries.Count;

    /// <summary>Adds a code listener, fired after the configured entries.</summary>
    public void AddListener(Action listener)
    {
        if (listener is null) return;
        (_listeners ??= new List<Action>()).Add(listener);
    }

    /// <summary>Removes a code listener (the last one added that equals it).</summary>
    public void RemoveListener(Action listener)
    {
        if (_listeners is null || listener is null) return;
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes every code listener (configured entries stay).</summary>
    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Fires every entry, then every listener, in order. A callback that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var list = entries;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Invoke(); }
            catch (Exception e) { Log.Error($"Action list entry '{list[i].methodName}' threw: {e}"); }
        }
        var listeners = _listeners;
        if (listeners is null || listeners.Count == 0) return;
        // Listeners may add or remove listeners: fire the ones present when the call began.
        int n = listeners.Count;
        Action[] snap;
        if (_depth == 0)
        {
            if (_snapshot.Length < n) _snapshot = new Action[Math.Max(n, 4)];
            snap = _snapshot;
        }
        else snap = new Action[n];
        listeners.CopyTo(snap);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snap[i](); }
                catch (Exception e) { Log.Error($"Action list listener threw: {e}"); }
            }
        }
        finally
        {
            _depth--;
            if (_depth == 0) Array.Clear(snap, 0, n);
        }
    }
}
