using Engine.Hosting;
using PlatformChecks;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// Windows opened one after another in one process: the GL libraries stay loaded after a window closes, so the entry
/// points the renderer looked up for the first window are still valid for the next, and the next window draws.
/// </summary>
public class WindowReopenSmokeTest(ITestOutputHelper output)
{
    static bool Mapped(string library) =>
        File.ReadLines("/proc/self/maps").Any(line => line.Contains("/" + library, StringComparison.Ordinal));

    [LinuxFact]
    public void TheGlLibrariesOutliveAWindowAndTheNextWindowDraws()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        for (int window = 0; window < 2; window++)
        {
            var image = SmokeArtifacts.RunScene("PhysicsPlayground", 5, "smoke-reopen.png");
            try
            {
                // Something other than the clear colour is drawn: the ground and the crates.
                int drawn = SmokeArtifacts.Count(image, 0, 0, image.Width, image.Height, c => c.R > 150 || c.G > 150);
                Assert.True(drawn > 500, $"window {window} drew {drawn} bright pixels");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            // The dispatching library (glvnd) or the classic one, whichever the system has.
            var held = GameHost.GraphicsLibraries.Where(l => Mapped(l.Split(".so")[0] + ".so")).ToList();
            output.WriteLine($"after window {window}: {string.Join(", ", held)}");
            Assert.NotEmpty(held);
        }
    }
}
