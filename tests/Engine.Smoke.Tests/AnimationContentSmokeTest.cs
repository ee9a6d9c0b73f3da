/*
 * Walks the animation folder in the test's output directory and loads each JSON file by the kind
 * its suffix names, failing on one with no layers, no length or an unknown suffix.
 */
using Engine.Animation;
using Engine.Testing;
using Xunit;
using Assets = Engine.ContentSystem.Content;

namespace Engine.Smoke.Tests;

/// <summary>Every controller and clip the game ships loads (headless: no window needed).</summary>
public class AnimationContentSmokeTest
{
    [Fact]
    public void EveryShippedControllerAndClipLoads()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = "content" });
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "animation");
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        // Without this, an empty folder would skip the loop and pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // The suffix picks the type and is cut off to form the asset name: "a/b.clip.json"
            // loads as "a/b".
            if (file.EndsWith(".controller.json", StringComparison.Ordinal))
                Assert.NotEmpty(Assets.Load<AnimatorController>(file[..^".controller.json".Length]).Layers);
            else if (file.EndsWith(".clip.json", StringComparison.Ordinal))
                Assert.True(Assets.Load<AnimationClip>(file[..^".clip.json".Length]).Length > 0, file);
            else Assert.Fail($"animation/{file} is neither a controller nor a clip");
        }
    }
}
