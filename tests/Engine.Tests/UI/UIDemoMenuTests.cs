/*
 * Plays through the UIDemoMenu scene as a user would, first by navigation and then by pointer, and
 * reads each outcome from the Status label. The steps build on one another within a single game,
 * which is stepped after the inputs so that they take effect before the label is read.
 */
using System.Numerics;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class UIDemoMenuTests
{
    [Fact]
    public void TheDemoMenuWorksByNavigationAndByPointer()
    {
        using var game = TestGame.Create(new TestGameOptions { Screen = (1280, 720), ContentRoot = Path.GetDirectoryName(TestFonts.Folder)! });
        game.LoadScene("UIDemoMenu");
        game.Step(2);
        var status = game.Find<TextLabel>("Status")!;
        Assert.Equal("Play", game.Ui.Selected!.Name);

        var input = game.Ui.Input;
        input.Navigate = new Vector2(0, -1);
        game.Step();
        // Back to neutral for a frame, so the next downward push counts as a separate move from
        // Play towards Quit.
        input.Navigate = Vector2.Zero;
        game.Step();
        input.Navigate = new Vector2(0, -1);
        game.Step();
        input.Navigate = Vector2.Zero;
        Assert.Equal("Quit", game.Ui.Selected!.Name);
        input.Submit();
        game.Step(2);
        Assert.Contains("quit pressed", status.Text);

        // Pointer clicks reach the list, the dropdown and its items, and the toggle.
        game.Ui.Click("Level 3");
        game.Step();
        Assert.Contains("level 3 chosen", status.Text);
        // The list has to be opened before its item can be clicked.
        game.Ui.Click("Quality");
        game.Ui.Click("Item 0: Low");
        game.Step();
        Assert.Contains("quality Low", status.Text);
        game.Ui.Click("Music");
        game.Step();
        Assert.Contains("music off", status.Text);
    }
}
