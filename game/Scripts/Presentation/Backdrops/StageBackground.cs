using Engine;
using Engine.ContentSystem;

namespace Vell;

/// <summary>
/// Every stage of a world shows the world's background, the template "Backgrounds/" + the world's name, behind
/// whatever layers the stage brings itself; a world without one shows the stage's own alone.
/// </summary>
public static class StageBackground
{
    public const string Folder = "Backgrounds/";

    public static GameObject? Attach(Level level, WorldInfo world)
    {
        var address = Folder + world.Name;
        if (world.Name.Length == 0 || !Content.HasTemplate(address)) return null;
        var background = EngineObject.Instantiate(Content.LoadTemplate(address), level.Transform);
        background.Name = "WorldBackground";
        return background;
    }
}
