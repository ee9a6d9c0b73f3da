/*
 * Pairs each scene reference with thin loaders that pass it to the inherited LoadScene or
 * LoadSceneAsync. The intro loads in Single mode, while the other loaders leave the mode to the
 * caller; MainController also compares MainMenu with the active scene.
 */
using Engine;

namespace Vell;

/// <summary>The game's scene controller: the four scenes the game loads by reference.</summary>
public class SceneController : Tarnwick.SceneController
{
    public AssetReferenceScene Intro = new("Intro");
    public AssetReferenceScene Loading = new("Loading");
    public AssetReferenceScene MainMenu = new("MainMenu");
    public AssetReferenceScene LevelBase = new("LevelBase");

    public Scene LoadIntro() => LoadScene(Intro, LoadSceneMode.Single);
    public Scene LoadLoadingScene(LoadSceneMode mode) => LoadScene(Loading, mode);
    public Task<Scene> LoadLoadingSceneAsync(LoadSceneMode mode) => LoadSceneAsync(Loading, mode);
    public Scene LoadMainMenu(LoadSceneMode mode) => LoadScene(MainMenu, mode);
    public Scene LoadLevelBase(LoadSceneMode mode) => LoadScene(LevelBase, mode);
}
