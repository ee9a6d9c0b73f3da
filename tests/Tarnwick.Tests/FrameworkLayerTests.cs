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

    // A file belongs to the row that is the file itself or the deepest folder holding it. A file whose design place is
    // another level than its folder's has a row of its own.
    static readonly (string Path, int Level, string Area)[] Rows =
    {
        ("", Foundation, "Assembly"),
        ("Async", Foundation, "Foundation"),
        ("Caches", Foundation, "Foundation"),
        ("Collections", Foundation, "Foundation"),
        ("EventManager", Foundation, "Foundation"),
        ("Extensions", Foundation, "Foundation"),
        ("Maths", Foundation, "Foundation"),
        ("Global", Foundation, "Foundation"),
        ("Tweening", Foundation, "Foundation"),
        ("Animation", Foundation, "Foundation"),
        ("Controls", Foundation, "Foundation"),
        ("Input", Foundation, "Foundation"),
        ("Audio", Foundation, "Foundation"),
        ("Camera", Foundation, "Foundation"),
        ("Physics", Foundation, "Foundation"),
        ("Enemies", Foundation, "Foundation"),
        ("Interactables", Foundation, "Foundation"),
        // Logging, the localization hook, singleton bases and the debug aids (the on-screen log, the audio pause key).
        ("Core", Foundation, "Foundation"),
        ("Development", Foundation, "Foundation"),
        // Per-platform values: described with the interface, used at every level, and they use nothing above.
        ("UI/Platform.cs", Foundation, "Foundation"),
        ("UI/PlatformType.cs", Foundation, "Foundation"),
        ("UI/PlatformSwitch.cs", Foundation, "Foundation"),
        ("UI/PlatformExtension.cs", Foundation, "Foundation"),
        ("UI/PerPlatformEntries.cs", Foundation, "Foundation"),
        ("UI/PerPlatformSprite.cs", Foundation, "Foundation"),

        // The start-up hook and the framework settings asset, which names every service's settings.
        ("Core/MainInit.cs", Services, "Services"),
        ("Core/MainInitSettings.cs", Services, "Services"),
        ("Core/CoreSettings.cs", Services, "Services"),
        ("Core/CoreSettingsService.cs", Services, "Services"),
        ("Core/PlatformSettings.cs", Services, "Services"),
        ("Core/PlatformServiceSettings.cs", Services, "Services"),
        ("Core/PlatformServiceSettingsNintendoSwitch.cs", Services, "Services"),
        ("Core/TarnwickCore.cs", Services, "Services"),
        ("Core/TarnwickService.cs", Services, "Services"),
        ("Core/ApplicationNotificationsHandler.cs", Services, "Services"),
        ("UI/UISettings.cs", Services, "Services"),
        ("GlobalControllers", Services, "Services"),
        ("Lifecycle", Services, "Services"),
        ("HelperScripts", Services, "Services"),
        ("Platforms", Services, "Services"),
        ("Currency", Services, "Services"),
        ("Player", Services, "Services"),
        ("ShopSystem", Services, "Services"),
        ("Achievements", Services, "Services"),
        ("Scheduler", Services, "Services"),
        ("Quests", Services, "Services"),
        ("Ratings", Services, "Services"),
        ("Connect", Services, "Services"),
        ("GameServices", Services, "Services"),
        ("Scores", Services, "Services"),
        ("Social", Services, "Services"),
        ("Tracking", Services, "Services"),
        ("Ads", Services, "Services"),
        ("Items", Services, "Services"),
        ("Atlases", Services, "Services"),
        ("ScreenRecording", Services, "Services"),

        ("UI", Interface, "Interface"),
        ("Navigation", Interface, "Interface"),
        ("Notifications", Interface, "Interface"),
        ("Menus", Interface, "Interface"),
        ("Settings", Interface, "Interface"),
        ("RenderFeatures", Interface, "Interface"),
        ("ShopSystem/ShopButton.cs", Interface, "Interface"),
        ("GlobalControllers/DefaultWalletUI.cs", Interface, "Interface"),
        // Menu controls for gamepads and keyboards.
        ("Controls/SelectOnInputDeviceSwitch.cs", Interface, "Interface"),
        ("Controls/SelectOnStart.cs", Interface, "Interface"),
        ("Controls/SelectionRule.cs", Interface, "Interface"),
        ("Controls/UIInputButton.cs", Interface, "Interface"),
    };

    // The references upward that the framework's design makes, by the file that makes them and the row they reach.
    static readonly (string From, string ToRow, string Why)[] Designed =
    {
        ("Animation/SwitchEnterSpriteBinding.cs", "Platforms", "the sprite follows the core service's swapped Enter button"),
        ("Audio/Audio.cs", "GlobalControllers", "volumes and mutes are user settings, and the mixer follows the game's pause"),
        ("Audio/Audio.cs", "Platforms", "the mixer mutes while the core service reports the application in the background"),
        ("Camera/PixelCanvasScaler.cs", "GlobalControllers", "a scaler that needs the game ready waits for the game controller"),
        ("Camera/ScreenCaptureController.cs", "UI", "the software mouse cursor is hidden while the screen is captured"),
        ("Controls/InputDeviceHelper.cs", "Controls/SelectOnInputDeviceSwitch.cs", "a device switch selects the newest registered control"),
        ("Controls/InputDeviceHelper.cs", "Platforms", "submit and cancel swap when the core service reports it"),
        ("GlobalControllers/ColorBlindModeSettingChangedEvent.cs", "RenderFeatures", "the setting's event carries the colour-vision mode"),
        ("GlobalControllers/SettingsController.cs", "RenderFeatures", "the colour-vision setting drives the global volume"),
        ("GlobalControllers/MainController.cs", "Notifications", "the main controller starts and clears the notification centre"),
        ("Input/InputRepeatVector2.cs", "Notifications", "repeats stay quiet while a notification is shown"),
        ("Interactables/CollectibleCurrency.cs", "Player", "a collected pickup credits the wallet"),
        ("Ratings/RatingsController.cs", "Notifications", "the ratings prompt is a notification"),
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
        Assert.Contains(References(), r => r.FromFile == "Core/MainInit.cs" && Files.OfType(r.To) == "Platforms/PlatformServices.cs");
    }
}
