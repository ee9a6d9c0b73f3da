using Engine;
using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>
/// Loads scenes for the application: the init scene by name, others by reference, blocking or awaited. It records
/// the path each reference loaded last, to tell whether the active scene is that reference's, and follows the
/// latest load's progress for loading screens.
/// </summary>
public class SceneController : Behaviour
{
    [Serialize]
    string initSceneName = "InitScreen";
    readonly Dictionary<SceneRef, string> scenePaths = new();
    LoadOperation? currentAsyncHandle;

    /// <summary>The completed fraction of the latest load; 0 before any.</summary>
    public float LoadingProgress => currentAsyncHandle?.Progress ?? 0f;

    /// <summary>Loads the init scene alone; the load completes at the end of the frame.</summary>
    public void LoadInitScene() => SceneManager.LoadScene(initSceneName, LoadSceneMode.Single);

    public Scene LoadScene(SceneRef reference, LoadSceneMode loadSceneMode)
    {
        var handle = Start(reference, loadSceneMode);
        handle.FinishNow();
        return Finish(reference, handle);
    }

    public async Task<Scene> LoadSceneAsync(SceneRef reference, LoadSceneMode loadSceneMode)
    {
        var handle = Start(reference, loadSceneMode);
        await handle;
        return Finish(reference, handle);
    }

    /// <summary>As <see cref="LoadScene(SceneRef, LoadSceneMode)"/> for the scene a reference names.</summary>
    public Scene LoadScene(AssetReferenceScene reference, LoadSceneMode loadSceneMode) => LoadScene(reference.Scene, loadSceneMode);

    public Task<Scene> LoadSceneAsync(AssetReferenceScene reference, LoadSceneMode loadSceneMode) => LoadSceneAsync(reference.Scene, loadSceneMode);

    public bool IsSceneActive(AssetReferenceScene reference) => IsSceneActive(reference.Scene);

    public bool IsSceneActive(SceneRef reference) =>
        scenePath(reference) is { } path && string.Equals(SceneManager.GetActiveScene().Path, path, StringComparison.Ordinal);

    string? scenePath(SceneRef reference) => scenePaths.GetValueOrDefault(reference);

    LoadOperation Start(SceneRef reference, LoadSceneMode mode)
    {
        var handle = SceneManager.LoadSceneAsync(reference.Name, mode);
        handle.Priority = 100;
        currentAsyncHandle = handle;
        return handle;
    }

    Scene Finish(SceneRef reference, LoadOperation handle)
    {
        scenePaths[reference] = handle.Scene.Path;
        return handle.Scene;
    }
}
