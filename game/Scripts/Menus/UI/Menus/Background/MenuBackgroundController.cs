using Engine;
using Engine.ContentSystem;
using Tarnwick;

namespace Vell;

/// <summary>
/// Shows the background of the world on the stage map: the old one fades out, the new world's template
/// ("MenuBackground_" + its name without blanks) is loaded and fades in. Requests while fading out or loading only
/// change the world wanted next, so quick stepping loads just the last world asked for; coming back during a fade-out
/// fades the same background in again. Addresses are looked up in the content index; an address that is not a
/// template there, or that holds a path separator, is refused with a warning.
/// </summary>
public class MenuBackgroundController : Behaviour
{
    public enum TransitionState
    {
        Ready = 0,
        FadeOut = 1,
        Loading = 2,
        FadeIn = 3,
    }

    public const string AddressPrefix = "MenuBackground_";

    MenuBackground? currentMenuBackground;
    WorldInfo? currentWorld;
    WorldInfo? nextWorld;
    TransitionState state = TransitionState.Ready;
    readonly Action<ContentHandle<Engine.GameObject>> onLoaded;

    public MenuBackgroundController() => onLoaded = loaded;

    public MenuBackground? CurrentMenuBackground => currentMenuBackground.OrNull();

    public WorldInfo? CurrentWorld => currentWorld;

    public WorldInfo? NextWorld => nextWorld;

    public TransitionState State => state;

    /// <summary>How many templates were asked for, for tests.</summary>
    public int LoadsStarted { get; private set; }

    /// <summary>How many backgrounds were placed in the scene, for tests.</summary>
    public int BackgroundsCreated { get; private set; }

    /// <summary>The template address of a world's background.</summary>
    public static string AddressFor(WorldInfo world) => AddressPrefix + (world.Name ?? "").Replace(" ", "", StringComparison.Ordinal);

    protected override void Start()
    {
        var worlds = StageManager.Instance.Worlds;
        if (worlds.Count == 0) return;
        int index = Math.Clamp(MainController.Progress?.CurrentProgress?.LastSelectedWorldIndex ?? 0, 0, worlds.Count - 1);
        var world = worlds[index];
        SetWorld(world);
        var audio = Audio.Instance;
        if (audio == null) return;
        if (world.MusicSettings is { AudioClip: not null } music) audio.Music.OrNull()?.PlayMusic(music, false);
        if (world.AmbientLoop != null) audio.PlayAmbient(world.AmbientLoop);
        audio.SetFXReverb(world.ReverbLevel);
    }

    public void SetWorld(WorldInfo worldInfo)
    {
        StageButton.SetMaterialProperties(worldInfo.IsUnlocked ? 0f : 1f, 1f);
        nextWorld = worldInfo;
        if (state is TransitionState.FadeOut or TransitionState.Loading) return;
        var shown = CurrentMenuBackground;
        if (shown == null)
        {
            load();
            return;
        }
        state = TransitionState.FadeOut;
        shown.FadeOut(fadedOut);
    }

    void load()
    {
        currentWorld = nextWorld;
        if (currentWorld == null)
        {
            state = TransitionState.Ready;
            return;
        }
        string address = AddressFor(currentWorld);
        if (address.IndexOfAny(['/', '\\']) >= 0 || address.Contains("..", StringComparison.Ordinal) || !Content.HasTemplate(address))
        {
            Log.Warn($"The menu background '{address}' of the world '{currentWorld.Name}' is not a template of the content; the world is shown without one.");
            state = TransitionState.Ready;
            return;
        }
        state = TransitionState.Loading;
        LoadsStarted++;
        Content.LoadAsync<Engine.GameObject>(address).Completed += onLoaded;
    }

    void loaded(ContentHandle<Engine.GameObject> handle)
    {
        if (!IsAlive) return;
        if (!Equals(nextWorld, currentWorld))
        {
            load();
            return;
        }
        var template = handle.Asset;
        if (template == null)
        {
            state = TransitionState.Ready;
            return;
        }
        var instance = Instantiate(template, Transform, false);
        BackgroundsCreated++;
        var background = instance.GetComponent<MenuBackground>();
        if (background == null)
        {
            Log.Warn($"The menu background '{handle.Address}' has no MenuBackground on its root; it is not shown.");
            DestroyImmediate(instance);
            state = TransitionState.Ready;
            return;
        }
        currentMenuBackground = background;
        show();
    }

    void show()
    {
        var background = CurrentMenuBackground;
        if (background == null || currentWorld == null)
        {
            state = TransitionState.Ready;
            return;
        }
        state = TransitionState.FadeIn;
        if (!currentWorld.IsUnlocked) background.SetLocked();
        background.FadeIn(fadedIn);
    }

    void fadedIn()
    {
        state = TransitionState.Ready;
        if (nextWorld != null && !Equals(nextWorld, currentWorld)) SetWorld(nextWorld);
    }

    void fadedOut()
    {
        if (Equals(currentWorld, nextWorld))
        {
            show();
            return;
        }
        var background = CurrentMenuBackground;
        if (background != null)
        {
            background.WillBeRemoved();
            DestroyImmediate(background.GameObject);
        }
        currentMenuBackground = null;
        load();
    }
}
