namespace Tarnwick;

/// <summary>How the codec writes and reads values of one type.</summary>
internal enum SavedKind
{
    Primitive,
    String,
    Enum,
    Class,
    Struct,
    List,
    Dictionary,
    Array,
    Vector3,
    Delegate,
    /// <summary>object, an interface or an abstract class: the record names the concrete type.</summary>
    Open,
}
