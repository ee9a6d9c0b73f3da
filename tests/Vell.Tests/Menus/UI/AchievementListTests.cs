/*
 * Checks one achievement cell alone, then the whole list in the AchievementListTest scene. The
 * cell tests instantiate the cell template under a bare row and call Refresh with an Achievement
 * made by hand. The list tests go through OpenList, which loads the scene, opens the list and
 * waits a second, and compare the cells with the controller's achievements in order. The list's
 * cells can outnumber the achievements, so Active picks out those on show. The remembered cell is
 * the static SelectedIndex, which belongs to no single list.
 */
using Engine;
using Engine.ContentSystem;
using Engine.UI;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The row of achievement cells: what a cell shows, how the row is filled and linked, and the remembered cell.</summary>
public sealed class AchievementListTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    AchievementCell NewCell() =>
        EngineObject.Instantiate(Content.LoadTemplate("Menu/AchievementCell"), new GameObject("Row", typeof(RectTransform)).Transform, false).GetComponent<AchievementCell>()!;

    /// <summary>
    /// The current value is cut, not rounded, so 99.9 of 100 reads "99 / 100" and does not look
    /// finished; the condition keeps its fraction, as in "1 / 2.5".
    /// </summary>
    [Theory]
    [InlineData(7.6f, 10f, true, "7 / 10")]
    [InlineData(0f, 0f, false, null)]
    [InlineData(2500f, 2500f, true, "2500 / 2500")]
    [InlineData(99.9f, 100f, true, "99 / 100")]
    [InlineData(1f, 2.5f, true, "1 / 2.5")]
    public void ACellShowsProgressOnlyForAnAchievementWithACondition(float current, float condition, bool shown, string? text)
    {
        var cell = NewCell();
        // The condition goes in twice, cut to an int for the constructor and whole as
        // ConditionValue: 2.5 gives 2 and 2.5, so the text must come from ConditionValue. A
        // condition of zero makes an ungrouped achievement, which shows no progress.
        var entry = new Achievement("COINS", (int)condition, grouped: condition != 0f) { ConditionValue = condition, CurrentValue = current };
        cell.Refresh(entry);
        Assert.Equal(shown, cell.textProgress!.GameObject.ActiveSelf);
        Assert.Equal(shown, cell.progress!.GameObject.ActiveSelf);
        if (text != null) Assert.Equal(text, cell.textProgress.Text);
        if (shown)
        {
            Assert.Equal(condition, cell.progress.MaxValue);
            // The bar gets the uncut value: 7.6 where the text says 7.
            Assert.Equal(current, cell.progress.Value);
        }
        Assert.Equal(entry.LocalizationKeyTitle, cell.title!.Term);
        Assert.Equal(entry.LocalizationKeyText, cell.description!.Term);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACellShowsTheCompletedIconOnceWon(bool completed)
    {
        var cell = NewCell();
        var entry = new Achievement("FIRST_LEVEL", 0)
        {
            Icon = Content.Load<Engine.Rendering.Sprite>("menu/starSlot"),
            IconCompleted = Content.Load<Engine.Rendering.Sprite>("menu/starGold"),
            Completed = completed,
        };
        cell.Refresh(entry);
        // Both icons are set, so the check tells which one was chosen and not merely that one was
        // found.
        Assert.Same(completed ? entry.IconCompleted : entry.Icon, cell.icon!.Sprite);
    }

    static IReadOnlyList<Achievement> Achievements => Tarnwick.AchievementController.Instance!.Achievements!;

    /// <summary>The list of the notification template, shown by a click on the scene's button or straight from the button's handler (keys then stay with the player's actions).</summary>
    AchievementList OpenList(bool click = true)
    {
        host.Game.LoadScene("AchievementListTest");
        host.Step();
        if (click) host.Game.Ui.Click("Canvas/Achievements");
        else host.Game.Find<AchievementsButton>()!.ShowAchievements(null!);
        host.StepSeconds(1f);
        return host.Game.Find<AchievementList>()!;
    }

    static List<AchievementCell> Active(AchievementList list) => list.cells.Where(c => c.GameObject.ActiveSelf).ToList();

    [Fact]
    public void TheListShowsACellPerAchievementLinkedLeftAndRightAndSelectsTheFirst()
    {
        var list = OpenList();
        Assert.True(list.IsSetup);
        var active = Active(list);
        Assert.Equal(Achievements.Count, active.Count);
        Assert.Equal(Achievements.Select(a => a.LocalizationKeyTitle), active.Select(c => c.title!.Term));
        Assert.Empty(active[0].selectable!.SelectOnLeft);
        for (int i = 1; i < active.Count; i++)
        {
            // Neighbours must link to each other both ways, and Single also fails on a second link
            // left beside the right one.
            Assert.Same(active[i - 1].selectable!.GameObject, Assert.Single(active[i].selectable!.SelectOnLeft));
            Assert.Same(active[i].selectable!.GameObject, Assert.Single(active[i - 1].selectable!.SelectOnRight));
        }
        Assert.Same(active[0].GameObject, host.Game.Ui.Selected);
        // The first and the last cell can stand in the middle of the viewport.
        var layout = list.Container!.GetComponent<HorizontalLayoutGroup>()!;
        float viewport = list.scrollable!.Viewport!.Rect.Width;
        // The padding is half of what one cell leaves free: a viewport of 1000 and a cell of 300
        // give (1000 - 300) / 2 = 350 on each side. A half rounds to the even number, so 350.5
        // also gives 350.
        Assert.Equal((int)MathF.Round((viewport - ((RectTransform)active[0].Transform).Rect.Width) / 2f, MidpointRounding.ToEven), layout.Padding.Left);
        Assert.Equal(layout.Padding.Left, layout.Padding.Right);
    }

    [Fact]
    public void ARefillReusesTheCellsHidesTheSpareOnesAndSelectsTheRememberedCellClamped()
    {
        var list = OpenList(click: false);
        var active = Active(list);
        // Moving right selects the next cell, which the list remembers.
        host.Game.Input.Key(Key.RightArrow).Press();
        host.Step(3);
        host.Game.Input.Key(Key.RightArrow).Release();
        host.Step(2);
        Assert.Same(active[1].GameObject, host.Game.Ui.Selected);
        Assert.Equal(1, AchievementList.SelectedIndex);
        // Selecting a cell from code must be remembered just like a key press. Index 5 needs at
        // least six achievements in the content.
        active[5].selectable!.Select();
        host.Step();
        Assert.Equal(5, AchievementList.SelectedIndex);

        // Four spare cells: a refill keeps them, hidden and unlinked on the left.
        for (int i = 0; i < 4; i++)
            list.cells.Add(EngineObject.Instantiate(list.CellPrefab!, list.Container, false).GetComponent<AchievementCell>()!);
        var before = list.cells.ToList();
        // With the selection cleared, the cell selected at the end can only have been chosen by
        // the refill.
        Engine.UI.Events.EventSystem.Current!.SetSelected(null);
        list.ShowAchievements();
        // Same cells in the same order: a refill that replaced or reordered them would fail here.
        Assert.Equal(before, list.cells);
        Assert.Equal(Achievements.Count, Active(list).Count);
        Assert.All(list.cells.Skip(Achievements.Count), c =>
        {
            Assert.False(c.GameObject.ActiveSelf);
            // A link left here would tie a hidden cell into the row.
            Assert.Empty(c.selectable!.SelectOnLeft);
        });
        // Index 5 is below the number of achievements, so it is taken unchanged.
        Assert.Same(list.cells[5].GameObject, host.Game.Ui.Selected);
    }
}
