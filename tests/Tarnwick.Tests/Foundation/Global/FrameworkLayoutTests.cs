using Engine.Testing;
using System.Text.RegularExpressions;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// Keeps the framework's source tree readable: every folder sits under one of the levels (Foundation/, Services/,
/// Interface/); below its level, a type of a sub-namespace (Tarnwick.Platforms, …) lives in the folder of that name,
/// a type without namespace in Global, and a folder holds either root-namespace types (an area folder such as Core
/// or GlobalControllers) or one sub-namespace, never both.
/// </summary>
public partial class FrameworkLayoutTests
{
    /// <summary>The only types the framework declares without a namespace.</summary>
    static readonly HashSet<string> GlobalTypes =
    [
        "ListExtensions", "SingletonMonoBehaviour`1", "VectorDirection", "VectorExtensions", "AssetReferenceScene",
        "EaseTypes", "RandomSFX", "RandomDistanceSFX", "SpeedSFX", "TimeStretch", "ProgressList",
    ];

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(public|internal)?\s*(static\s+|abstract\s+|sealed\s+|partial\s+)*(class|struct|enum|interface|record|delegate)\b", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    static IEnumerable<(string? Folder, string? Namespace, string File)> Sources()
    {
        string root = TestPaths.InRepository("framework");
        foreach (string file in Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            if (!TypeDeclaration().IsMatch(text)) continue;
            var match = NamespaceLine().Match(text);
            string folder = Path.GetDirectoryName(relative)!.Replace('\\', '/');
            yield return (BelowLevel(folder), match.Success ? match.Groups[1].Value : null, relative);
        }
    }

    static readonly string[] Levels = ["Foundation", "Services", "Interface"];

    /// <summary>The folder below its level folder ("Services/Platforms" is "Platforms"); null outside the levels.</summary>
    static string? BelowLevel(string folder)
    {
        int slash = folder.IndexOf('/');
        return slash > 0 && Levels.Contains(folder[..slash]) ? folder[(slash + 1)..] : null;
    }

    [Fact]
    public void FoldersFollowNamespaces()
    {
        var sources = Sources().ToList();
        Assert.NotEmpty(sources);
        var faults = new List<string>();
        var rootFolders = new HashSet<string>();
        var namespaceFolders = new HashSet<string> { "Global" };
        foreach (var (folder, ns, file) in sources)
        {
            if (folder is null) faults.Add($"{file}: a type outside the level folders ({string.Join(", ", Levels)})");
            else if (ns is null)
            {
                if (folder != "Global") faults.Add($"{file}: a type without namespace belongs in Global/");
            }
            else if (ns == "Tarnwick") rootFolders.Add(folder);
            else if (ns.StartsWith("Tarnwick.", StringComparison.Ordinal))
            {
                string expected = ns["Tarnwick.".Length..].Replace('.', '/');
                if (folder != expected) faults.Add($"{file}: namespace {ns} belongs in {expected}/");
                namespaceFolders.Add(expected);
            }
            else faults.Add($"{file}: namespace {ns} is outside Tarnwick");
        }
        foreach (string both in rootFolders.Where(f => namespaceFolders.Contains(f) || namespaceFolders.Contains(f.Split('/')[0])))
            faults.Add($"{both}/ holds root-namespace types beside a sub-namespace of its name");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void OnlyTheDeclaredTypesAreWithoutNamespace()
    {
        var global = typeof(MainControllerBase).Assembly.GetTypes()
            .Where(t => t.Namespace is null && !t.IsNested && !t.Name.StartsWith('<'))
            .Select(t => t.Name)
            .ToList();
        Assert.Contains("ListExtensions", global);
        Assert.Contains("SingletonMonoBehaviour`1", global);
        var undeclared = global.Where(name => !GlobalTypes.Contains(name)).ToList();
        Assert.True(undeclared.Count == 0, "declare a namespace for: " + string.Join(", ", undeclared));
    }
}
