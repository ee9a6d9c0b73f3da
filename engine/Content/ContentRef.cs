namespace Engine.ContentSystem;

/// <summary>Content named by address and loaded when wanted, rather than with the object that holds it.</summary>
[Serializable]
public struct ContentRef<T> where T : class
{
    public string Address;

    public ContentRef(string address) => Address = address;

    public readonly bool IsEmpty => string.IsNullOrEmpty(Address);

    public readonly ContentHandle<T> LoadAsync() => Content.LoadAsync<T>(Address);

    public readonly T LoadNow() => Content.Load<T>(Address);

    public override readonly string ToString() => Address ?? "";
}
