using Engine;

namespace Tarnwick;

/// <summary>
/// Component base with a type-wide <see cref="Instance"/>: the first component of the type to be created
/// registers itself; a later one stays an ordinary component. Once the registered one is destroyed,
/// Instance reads as none and the next one created takes over. Nothing here keeps the object across loads.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    static T? instance;

    public static T? Instance => instance.OrNull();

    /// <summary>Registers this component when no live one is. Overrides call the base first.</summary>
    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this)) return;
        // A subclass naming another type argument fails here with an invalid cast.
        instance = (T)(object)this;
    }

    /// <summary>Forgets the registration, so the next component created registers itself.</summary>
    protected static void ClearRegistration() => instance = null;
}
