namespace Engine.ContentSystem;

/// <summary>
/// Data that lives in a content file rather than in a scene: { "type": "Vell.StageManager", "fields": {..} }.
/// Loaded once per name and shared; OnLoaded runs after its fields are set.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected internal virtual void OnLoaded() { }
}
