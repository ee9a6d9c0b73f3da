namespace Engine.Serialization;

/// <summary>Called before an object is written and after it is read or cloned.</summary>
public interface ISerializationHooks
{
    void BeforeSave();
    void AfterLoad();
}
