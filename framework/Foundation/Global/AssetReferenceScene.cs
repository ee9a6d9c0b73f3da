using Engine.ContentSystem;

/// <summary>
/// A scene named by its content address, loaded when wanted. Checks of the referenced asset are an editor's
/// business: both validations answer false in the game.
/// </summary>
[Serializable]
public class AssetReferenceScene
{
    public string AssetGUID = "";

    public AssetReferenceScene() { }

    public AssetReferenceScene(string guid) => AssetGUID = guid ?? "";

    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(AssetGUID);

    /// <summary>The scene's content address: its name or path under the content folder.</summary>
    public string Name => AssetGUID;

    /// <summary>True when it names no scene.</summary>
    public bool IsEmpty => string.IsNullOrEmpty(AssetGUID);

    public virtual bool ValidateAsset(object obj) => false;

    public virtual bool ValidateAsset(string path) => false;

    /// <summary>The scene to load by name or path.</summary>
    public SceneRef Scene => new(AssetGUID);

    public override string ToString() => AssetGUID;
}
