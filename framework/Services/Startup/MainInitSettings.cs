using Engine;
using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>What the start-up hook needs: the init scene's name and the main-controller template.</summary>
[Serializable]
public class MainInitSettings
{
    public string InitSceneName = "InitScreen";
    public ContentRef<GameObject> MainControllerPrefab;
}
