namespace ZVCore.Utils;

/// <summary>
/// Base of every manager that exists once: <see cref="Instance"/> finds or makes it, <see cref="Init"/>
/// runs once per type for the life of the process, and the instance survives scene loads. While the
/// application quits nothing is searched or created.
/// </summary>
public abstract class SceneSingleton<T> : BaseBehaviour where T : SceneSingleton<T>
{
    private static T? s_instance;
    private static bool s_isInitialized;
    private static ApplicationQuitting s_isQuitting = new();

    static SceneSingleton()
    {
        // Each closed type has its own statics; a new engine host starts them fresh.
        EngineHost.RegisterStaticReset(ResetStatics);
    }

    /// <summary>
    /// The registered instance, found in the loaded scenes or made on a new scene object named after the
    /// type. While the application quits it is the registered value as it is: null or destroyed.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (Exists(s_instance)) return s_instance!;
            if (s_isQuitting.quitting) return s_instance!;
            s_instance = FindFirstObjectByType<T>();
            if (s_instance is null)
            {
                // Adding the component runs its creation step, which registers and initialises it.
                var holder = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                s_instance = holder.AddComponent(typeof(T)) as T;
                if (s_instance is null) return null!;
            }
            if (!s_isInitialized)
            {
                s_instance.sceneObject.KeepAcrossLoads();
                s_isInitialized = true;
                s_instance.Init();
            }
            return s_instance;
        }
    }

    /// <summary>True once <see cref="Init"/> has run for this type.</summary>
    public static bool IsInitialized => s_isInitialized;

    /// <summary>True once the registered instance heard that the application quits.</summary>
    public static bool IsQuitting => s_isQuitting.quitting;

    /// <summary>
    /// The instance viewed as the subtype <typeparamref name="U"/>, for scenes that hold a subtype of
    /// the singleton type; null when the registered instance is not a <typeparamref name="U"/>.
    /// </summary>
    public static U? GetTypedInstance<U>() where U : T
    {
        if (!Exists(s_instance))
        {
            var found = FindFirstObjectByType<U>();
            if (found is null)
            {
                if (!s_isQuitting.quitting)
                {
                    var holder = new SceneObject(typeof(U).FullName ?? typeof(U).Name);
                    s_instance = holder.AddComponent(typeof(U)) as T;
                }
            }
            else
            {
                s_instance = found;
                if (!s_isInitialized)
                {
                    s_isInitialized = true;
                    found.Init();
                }
            }
        }
        return s_instance as U;
    }

    /// <summary>The manager's one-time set-up.</summary>
    protected virtual void Init() { }

    /// <summary>The creation step: the first instance registers and initialises; any later one removes itself at once.</summary>
    protected override void Awake()
    {
        if (!Exists(s_instance)) s_instance = (T)this;
        else if (!ReferenceEquals(s_instance, this))
        {
            DestroyNow(this);
            return;
        }
        if (!s_isInitialized)
        {
            sceneObject.KeepAcrossLoads();
            s_isInitialized = true;
            s_instance!.Init();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(s_instance, this)) s_isQuitting.quitting = true;
    }

    private static void ResetStatics()
    {
        s_instance = null;
        s_isInitialized = false;
        s_isQuitting = new ApplicationQuitting();
    }
}
