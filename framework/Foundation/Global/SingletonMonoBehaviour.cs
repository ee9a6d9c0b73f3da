using Engine;

/// <summary>
/// Self-enforcing singleton: the adopted component survives scene loads, any other one destroys its
/// whole object when created. Instance searches the loaded scenes while nothing is adopted.
/// </summary>
public abstract class SingletonMonoBehaviour<T> : Behaviour where T : Behaviour
{
    static T? instance;

    public static T? Instance
    {
        get
        {
            if (instance == null) instance = EngineObject.FindObjectOfType<T>();
            return instance.OrNull();
        }
    }

    /// <summary>Whether a component is adopted; never searches.</summary>
    public static bool IsInstantiated => instance != null;

    protected override void Awake() => CheckInstance();

    protected bool CheckInstance()
    {
        if (ReferenceEquals(Instance, this))
        {
            KeepAcrossLoads(GameObject);
            return true;
        }
        Destroy(GameObject);
        return false;
    }
}
