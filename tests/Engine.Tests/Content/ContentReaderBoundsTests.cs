using System.Diagnostics;
using Engine.Audio;
using Engine.ContentSystem;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Post;
using Engine.Storage;
using Engine.Testing;
using PlatformChecks;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// Every content reader takes a regular file within its limit: a pipe in place of a content file or an oversized one is
/// refused at once with a message naming the file as the content root sees it, while the shipped file still loads.
/// </summary>
public class ContentReaderBoundsTests : IDisposable
{
    readonly TempFolder root = TempFolder.Create("engine-reader-bounds");

    public void Dispose()
    {
        root.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A reader: the content file it reads (copied from the shipped content, or from <c>source</c>) and the load that reads it.</summary>
    public sealed record Reader(string Name, string File, Func<string, object?> Load, string? Source = null)
    {
        public override string ToString() => Name;
    }

    static readonly Reader[] Readers =
    [
        new("text asset", "text/localization/terms.json", _ => Content.LoadText("localization/terms.json")),
        new("shader", "shaders/Custom/SpriteColorize.glsl", _ => Shader.Find("Custom/SpriteColorize")),
        new("font", "fonts/Plain.ttf", _ => Font.Find("Plain"), "fonts/DejaVuSans.ttf"),
        new("sound recipe", "audio/sfx/coin.sfx.json", _ => AudioContent.FindClip("sfx/coin")),
        new("input actions", "input/Vell.inputactions.json", _ => InputActionAssets.Find("Vell")),
        new("render pipeline", "rendering/pipeline.json", _ => { RenderPipeline.LoadFromContent(); return RenderPipeline.Current; }),
        new("volume profile", "rendering/profiles/Global.profile.json", _ => VolumeProfile.Find("Global")),
        new("sprite sheet", "sprites/items.sprites.json", r => { GeneratedSprites.Load(r); return GeneratedSprites.Sheets; }),
        new("animation clip", "animation/crate/crate_standing.clip.json", _ => Content.Load<Animation.AnimationClip>("crate_standing")),
    ];

    public static TheoryData<Reader, string> Oversized()
    {
        var data = new TheoryData<Reader, string>();
        foreach (var reader in Readers) data.Add(reader, "oversized");
        return data;
    }

    public static TheoryData<Reader, string> Pipes()
    {
        var data = new TheoryData<Reader, string>();
        foreach (var reader in Readers) data.Add(reader, "pipe");
        return data;
    }

    public static TheoryData<Reader> All() => [.. Readers];

    string Full(string file) => Path.Combine(root.Path, file);

    void CopyShipped(Reader reader)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Full(reader.File))!);
        File.Copy(TestPaths.InRepository("content", reader.Source ?? reader.File), Full(reader.File));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void TheShippedFileStillLoads(Reader reader)
    {
        CopyShipped(reader);
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });

        Assert.NotNull(reader.Load(root.Path));
    }

    [Theory]
    [MemberData(nameof(Oversized))]
    [UnixMemberData(nameof(Pipes))]
    public void ADamagedFileIsRefusedAtOnceNamingIt(Reader reader, string damage)
    {
        CopyShipped(reader);
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });
        var full = Full(reader.File);
        File.Delete(full);
        if (damage == "pipe") HostileFiles.MakePipe(full);
        else HostileFiles.MakeOversized(full, BoundedFile.ContentLimit);

        // A reader that regresses to waiting on the pipe is released after a while, so the test fails instead of hanging.
        using var release = new CancellationTokenSource();
        if (damage == "pipe") _ = Task.Run(() => ReleaseAfter(full, TimeSpan.FromSeconds(5), release.Token));
        var watch = Stopwatch.StartNew();
        var error = Assert.ThrowsAny<Exception>(() => reader.Load(root.Path));
        watch.Stop();
        release.Cancel();

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"took {watch.Elapsed}");
        Assert.StartsWith(reader.File + ": ", error.Message);
        Assert.Contains(damage == "pipe" ? "is not a regular file" : " bytes", error.Message);
        Assert.DoesNotContain(root.Path, error.Message);
        Assert.DoesNotContain("\n", error.Message);
    }

    static async Task ReleaseAfter(string fifo, TimeSpan delay, CancellationToken token)
    {
        try
        {
            await Task.Delay(delay, token).ConfigureAwait(false);
            await using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
