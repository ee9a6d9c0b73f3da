using System.Reflection;
using Engine;
using LayerChecks;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// Layering past the engine: the engine knows nothing of the framework or the game, the framework nothing of the
/// game; inside the framework, folders depend one way: foundation (event bus, singletons, caches, extensions,
/// tweens, input, audio, camera metrics, forwarding) &lt; application services (start-up, controllers, progress,
/// platform services, wallet, shop, achievements, quests) &lt; interface (navigation, notifications, widgets,
/// settings controls, render features). The framework's demos live in the showcase project, on top of the game.
/// Every reference a framework type makes (signatures, attributes and method bodies) is checked against this table
/// by the source file it is written in.
/// </summary>
public class FrameworkLayerTests
{
    const int Foundation = 1, Services = 2, Interface = 3;

    // The folders group by level (Foundation/, Services/, Interface/). A file belongs to the row that is the file itself
    // or the deepest folder holding it; a file whose design place is another level than its folder's has a row of its own.
    static readonly (string Path, int Level, string Area)[] Rows =
    {
        ("", Foundation, "Assembly"),
        ("Foundation/Async", Foundation, "Foundation"),
        ("Foundation/Caches", Foundation, "Foundation"),
        ("Foundation/Collections", Foundation, "Foundation"),
        ("Foundation/EventManager", Foundation, "Foundation"),
        ("Foundation/Extensions", Foundation, "Foundation"),
        ("Foundation/Maths", Foundation, "Foundation"),
        ("Foundation/Global", Foundation, "Foundation"),
        ("Foundation/Tweening", Foundation, "Foundation"),
        ("Foundation/Animation", Foundation, "Foundation"),
        ("Foundation/Controls", Foundation, "Foundation"),
        ("Foundation/Input", Foundation, "Foundation"),
        ("Foundation/Audio", Foundation, "Foundation"),
        ("Foundation/Camera", Foundation, "Foundation"),
        ("Foundation/Physics", Foundation, "Foundation"),
        ("Foundation/Enemies", Foundation, "Foundation"),
        ("Foundation/Interactables", Foundation, "Foundation"),
        // Logging, the localization hook, singleton bases and the debug aids (the on-screen log, the audio pause key).
        ("Foundation/Core", Foundation, "Foundation"),
        ("Foundation/Development", Foundation, "Foundation"),
        // Per-platform values: described with the interface, used at every level, and they use nothing above.
        ("Foundation/PerPlatform", Foundation, "Foundation"),

        // The start-up hook and the framework settings asset, which names every service's settings.
        ("Services/Startup", Services, "Services"),
        ("Services/GlobalControllers", Services, "Services"),
        ("Services/Lifecycle", Services, "Services"),
        ("Services/HelperScripts", Services, "Services"),
        ("Services/Platforms", Services, "Services"),
        ("Services/Currency", Services, "Services"),
        ("Services/Player", Services, "Services"),
        ("Services/ShopSystem", Services, "Services"),
        ("Services/Achievements", Services, "Services"),
        ("Services/Scheduler", Services, "Services"),
        ("Services/Quests", Services, "Services"),
        ("Services/Ratings", Services, "Services"),
        ("Services/Connect", Services, "Services"),
        ("Services/GameServices", Services, "Services"),
        ("Services/Scores", Services, "Services"),
        ("Services/Social", Services, "Services"),
        ("Services/Tracking", Services, "Services"),
        ("Services/Ads", Services, "Services"),
        ("Services/Items", Services, "Services"),
        ("Services/Atlases", Services, "Services"),
        ("Services/ScreenRecording", Services, "Services"),

        ("Interface/UI", Interface, "Interface"),
        ("Interface/Navigation", Interface, "Interface"),
        ("Interface/Notifications", Interface, "Interface"),
        ("Interface/Menus", Interface, "Interface"),
        ("Interface/Settings", Interface, "Interface"),
        ("Interface/RenderFeatures", Interface, "Interface"),
        ("Services/ShopSystem/ShopButton.cs", Interface, "Interface"),
        ("Services/GlobalControllers/DefaultWalletUI.cs", Interface, "Interface"),
        // Menu controls for gamepads and keyboards.
        ("Foundation/Controls/SelectOnInputDeviceSwitch.cs", Interface, "Interface"),
        ("Foundation/Controls/SelectOnStart.cs", Interface, "Interface"),
        ("Foundation/Controls/SelectionRule.cs", Interface, "Interface"),
        ("Foundation/Controls/UIInputButton.cs", Interface, "Interface"),
    };

    // The references upward that the framework's design makes, by the file that makes them and the row they reach.
    static readonly (string From, string ToRow, string Why)[] Designed =
    {
        ("Foundation/Animation/SwitchEnterSpriteBinding.cs", "Services/Platforms", "the sprite follows the core service's swapped Enter button"),
        ("Foundation/Audio/Audio.cs", "Services/GlobalControllers", "volumes and mutes are user settings, and the mixer follows the game's pause"),
        ("Foundation/Audio/Audio.cs", "Services/Platforms", "the mixer mutes while the core service reports the application in the background"),
        ("Foundation/Camera/PixelCanvasScaler.cs", "Services/GlobalControllers", "a scaler that needs the game ready waits for the game controller"),
        ("Foundation/Camera/ScreenCaptureController.cs", "Interface/UI", "the software mouse cursor is hidden while the screen is captured"),
        ("Foundation/Controls/InputDeviceHelper.cs", "Foundation/Controls/SelectOnInputDeviceSwitch.cs", "a device switch selects the newest registered control"),
        ("Foundation/Controls/InputDeviceHelper.cs", "Services/Platforms", "submit and cancel swap when the core service reports it"),
        ("Services/GlobalControllers/ColorBlindModeSettingChangedEvent.cs", "Interface/RenderFeatures", "the setting's event carries the colour-vision mode"),
        ("Services/GlobalControllers/SettingsController.cs", "Interface/RenderFeatures", "the colour-vision setting drives the global volume"),
        ("Services/GlobalControllers/MainController.cs", "Interface/Notifications", "the main controller starts and clears the notification centre"),
        ("Foundation/Input/InputRepeatVector2.cs", "Interface/Notifications", "repeats stay quiet while a notification is shown"),
        ("Foundation/Interactables/CollectibleCurrency.cs", "Services/Player", "a collected pickup credits the wallet"),
        ("Services/Ratings/RatingsController.cs", "Interface/Notifications", "the ratings prompt is a notification"),
    };

    static readonly Assembly EngineAssembly = typeof(EngineObject).Assembly;
    static readonly Assembly FrameworkAssembly = typeof(SingletonBehaviour<>).Assembly;
    static readonly FolderLayers Layers = new(Rows);

    static SourceFiles Files => SourceFiles.For(FrameworkAssembly, "framework");

    static List<TypeReference>? references;

    static List<TypeReference> References() =>
        references ??= TypeReferences.Of(FrameworkAssembly, t => t.Assembly == FrameworkAssembly, Files);

    static bool InNamespace(Type t, string root) =>
        t.Namespace is { } ns && (ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal));

    [Fact]
    public void TheEngineKnowsNothingOfTheFrameworkOrTheGame()
    {
        var references = EngineAssembly.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => n == "Tarnwick" || n.StartsWith("Vell", StringComparison.Ordinal)).ToList();
        Assert.True(references.Count == 0, "The engine references: " + string.Join(", ", references));
        var types = EngineAssembly.GetTypes().Where(t => InNamespace(t, "Tarnwick") || InNamespace(t, "Vell")).Select(t => t.FullName).ToList();
        Assert.True(types.Count == 0, "Engine types in the framework's or the game's namespaces: " + string.Join(", ", types));
    }

    [Fact]
    public void TheFrameworkKnowsNothingOfTheGame()
    {
        // Nor of the showcase (Vell.Showcase), which sits on the game.
        var references = FrameworkAssembly.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => n.StartsWith("Vell", StringComparison.Ordinal)).ToList();
        Assert.True(references.Count == 0, "The framework references: " + string.Join(", ", references));
        var types = FrameworkAssembly.GetTypes().Where(t => InNamespace(t, "Vell")).Select(t => t.FullName).ToList();
        Assert.True(types.Count == 0, "Framework types in the game's namespace: " + string.Join(", ", types));
    }

    [Fact]
    public void EveryFrameworkFolderHasARow()
    {
        var unlisted = Layers.Unlisted(Files.All);
        Assert.True(unlisted.Count == 0, "Files no row of FrameworkLayerTests holds: " + string.Join(", ", unlisted));
    }

    [Fact]
    public void NoFrameworkFileReachesUpwardBeyondTheDesign()
    {
        var (upward, stale) = Layers.Check(References(), Files.OfType, Designed);
        Assert.True(upward.Count == 0 && stale.Count == 0, FolderLayers.Describe(upward, stale));
    }

    [Fact]
    public void TheCheckSeesReferencesInsideMethodBodiesByTheirFile()
    {
        // The start-up hook wakes the platform services only inside a method body; the scan must find that edge
        // and place it in the hook's file, or it checks nothing.
        Assert.Contains(References(), r => r.FromFile == "Services/Startup/MainInit.cs" && Files.OfType(r.To) == "Services/Platforms/PlatformServices.cs");
    }
}
