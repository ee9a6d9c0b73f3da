namespace Tarnwick;

/// <summary>Debug toggles carried by the framework settings, one copy for development and one for production.</summary>
[Serializable]
public struct DebugSettings
{
    public DebugToggle.DebugToggleType ToggleInEditor;
    public bool AlwaysShowTutorials;
    public bool HandleFocusLostInEditor;
    public bool SwitchSubmitCancel;
    public bool disableLevelSelectionConstraints;

    /// <summary>Stage locks always apply in the game, whatever the stored flag says.</summary>
    public readonly bool DisableLevelSelectionConstraints => false;
}
