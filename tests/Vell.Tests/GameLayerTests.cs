using System.Reflection;
using Engine;
using LayerChecks;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// Layering of the game: its assemblies sit on the framework, which sits on the engine, and nothing references
/// upward. Inside the game, the generated tag and layer tables use no game code; the game's areas (rules and
/// progress, the pilot, the stage run, enemies, presentation, menus, effects: a folder each under Scripts/) use each
/// other as the design has them.
/// The showcase project (showcase/: the demo, showcase and probe components of every layer) sits on the game, and
/// only the executable, on top, references it. Every reference a game type makes (signatures, attributes and method
/// bodies) is checked against this table by the source file it is written in, relative to game/.
/// </summary>
public partial class GameLayerTests
{
    const int Tables = 1, Game = 2, Host = 3;

    static readonly (string Path, int Level, string Area)[] Rows =
    {
        ("Scripts/Tarnwick.Generated", Tables, "Tables"),

        ("Scripts/GameContent.cs", Game, "Game"),
        ("Scripts/EngineNamespaces.cs", Game, "Game"),
        // Rules and progress: the game's controllers, data model, items, achievements, boards, settings.
        ("Scripts/Progress", Game, "Progress"),
        ("Scripts/Progress/Achievements", Game, "Progress"),
        ("Scripts/Progress/DataModel", Game, "Progress"),
        ("Scripts/Progress/Items", Game, "Progress"),
        ("Scripts/Progress/Leaderboards", Game, "Progress"),
        ("Scripts/Progress/NodeGraphs", Game, "Progress"),
        ("Scripts/Progress/Settings", Game, "Progress"),
        ("Scripts/Progress/Tarnwick.Subclasses", Game, "Progress"),
        // The pilot and its controls.
        ("Scripts/Pilot", Game, "Pilot"),
        ("Scripts/Pilot/Character", Game, "Pilot"),
        ("Scripts/Pilot/Controls", Game, "Pilot"),
        // The stage run: game modes, stages, level objects, pick-ups, tutorials.
        ("Scripts/Run", Game, "Run"),
        ("Scripts/Run/GameModes", Game, "Run"),
        ("Scripts/Run/Stages", Game, "Run"),
        ("Scripts/Run/LevelObjects", Game, "Run"),
        ("Scripts/Run/Collectables", Game, "Run"),
        ("Scripts/Run/Tutorials", Game, "Run"),
        ("Scripts/Run/Pools", Game, "Run"),
        // Enemies and traps that act.
        ("Scripts/Enemies", Game, "Enemies"),
        ("Scripts/Enemies/AI", Game, "Enemies"),
        ("Scripts/Enemies/Shooters", Game, "Enemies"),
        // Presentation: sound, camera, text, the in-game display.
        ("Scripts/Presentation", Game, "Presentation"),
        ("Scripts/Presentation/Audio", Game, "Presentation"),
        ("Scripts/Presentation/Camera", Game, "Presentation"),
        ("Scripts/Presentation/Localization", Game, "Presentation"),
        ("Scripts/Presentation/Helper", Game, "Presentation"),
        ("Scripts/Presentation/InGame", Game, "Presentation"),
        ("Scripts/Presentation/InGameUI", Game, "Presentation"),
        // Menus and their controllers.
        ("Scripts/Menus", Game, "Menus"),
        ("Scripts/Menus/Intro", Game, "Menus"),
        ("Scripts/Menus/Controllers", Game, "Menus"),
        ("Scripts/Menus/UI", Game, "Menus"),
        // Effects, materials and post effects.
        ("Scripts/Effects", Game, "Effects"),
        ("Scripts/Effects/Fancy", Game, "Effects"),
        ("Scripts/Effects/Materials", Game, "Effects"),
        ("Scripts/Effects/PostEffects", Game, "Effects"),

        // The executable's own files: start-up and the command line.
        ("", Host, "Host"),
    };

    // The references upward that the game's design makes: none so far.
    static readonly (string From, string ToRow, string Why)[] Designed = [];

    static readonly Assembly EngineAssembly = typeof(EngineObject).Assembly;
    static readonly Assembly FrameworkAssembly = typeof(Tarnwick.SingletonBehaviour<>).Assembly;
    static readonly Assembly ScriptsAssembly = typeof(GameController).Assembly;
    static readonly Assembly ShowcaseAssembly = typeof(Showcase.InputDemo).Assembly;
    static readonly Assembly HostAssembly = typeof(CommandLine).Assembly;

    // Each assembly may reference those before it, never one after it.
    static readonly Assembly[] Stack = { EngineAssembly, FrameworkAssembly, ScriptsAssembly, ShowcaseAssembly, HostAssembly };

    // The game's own assemblies, whose sources are under game/.
    static readonly Assembly[] GameAssemblies = { ScriptsAssembly, HostAssembly };

    static readonly FolderLayers Layers = new(Rows);

    static string? FileOf(Type t) => GameAssemblies.Contains(t.Assembly) ? SourceFiles.For(t.Assembly, "game").OfType(t) : null;

    static List<TypeReference>? references;

    static List<TypeReference> References() => references ??= GameAssemblies
        .SelectMany(a => TypeReferences.Of(a, t => GameAssemblies.Contains(t.Assembly), SourceFiles.For(a, "game")))
        .ToList();

    [Fact]
    public void EachAssemblyReferencesOnlyThoseBelowIt()
    {
        var upward = new List<string>();
        for (int i = 0; i < Stack.Length; i++)
        {
            var names = Stack[i].GetReferencedAssemblies().Select(a => a.Name).ToHashSet();
            for (int j = i + 1; j < Stack.Length; j++)
                if (names.Contains(Stack[j].GetName().Name)) upward.Add($"{Stack[i].GetName().Name} -> {Stack[j].GetName().Name}");
        }
        Assert.True(upward.Count == 0, "Upward assembly references: " + string.Join(", ", upward));
    }

    [Fact]
    public void DemosAndShowcasesLiveOnlyInTheShowcase()
    {
        var misplaced = Stack.Where(a => a != ShowcaseAssembly).SelectMany(a => a.GetTypes())
            .Where(t => t.DeclaringType is null && DemoName().IsMatch(t.Name)).Select(t => $"{t.FullName} ({t.Assembly.GetName().Name})").ToList();
        Assert.True(misplaced.Count == 0, "Demo types outside the showcase project: " + string.Join(", ", misplaced));
        Assert.Contains(ShowcaseAssembly.GetTypes(), t => DemoName().IsMatch(t.Name));
    }

    [System.Text.RegularExpressions.GeneratedRegex("Demo$|Showcase$|^Playground")]
    private static partial System.Text.RegularExpressions.Regex DemoName();

    [Fact]
    public void EveryGameFolderHasARow()
    {
        var unlisted = Layers.Unlisted(GameAssemblies.SelectMany(a => SourceFiles.For(a, "game").All));
        Assert.True(unlisted.Count == 0, "Files no row of GameLayerTests holds: " + string.Join(", ", unlisted));
    }

    [Fact]
    public void NoGameFileReachesUpwardBeyondTheDesign()
    {
        var (upward, stale) = Layers.Check(References(), FileOf, Designed);
        Assert.True(upward.Count == 0 && stale.Count == 0, FolderLayers.Describe(upward, stale));
    }

    [Fact]
    public void TheCheckSeesReferencesAcrossTheGamesAssemblies()
    {
        // The command line starts a stage through the game's stage code only inside a method body.
        Assert.Contains(References(), r => r.FromFile == "CommandLine.cs" && FileOf(r.To) is { } file && file.StartsWith("Scripts/", StringComparison.Ordinal));
    }
}
