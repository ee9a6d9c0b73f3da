/*
 * Tests the rule comparison, the progress condition node, the quality palette, the workbench part
 * bullet and the timer text. The rule tests are fed by theory tables: a row supplies operands,
 * operator and expected answer, and the test method turns them into a Compare or Evaluate call.
 * The bullet and timer tests create game objects, so their class holds a VellHost that is running
 * before the first object is made and is disposed after the test.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Vell.Tests;

/// <summary>The comparison behind objectives and scene-graph branches, the progress branch's accessors, the quality
/// colours and the part bullets.</summary>
public sealed class RulesAndColoursTests
{
    /// <summary>
    /// Both operands of a row are boxed with the same type, because the test unboxes the second to
    /// the type of the first. True ranks above false. IsSet gives false even for equal operands,
    /// and so does an operator cast from 17.
    /// </summary>
    public static TheoryData<object, object, Condition.Operator, bool> Comparisons => new()
    {
        { true, false, Condition.Operator.Greater, true },
        { false, true, Condition.Operator.Greater, false },
        { true, true, Condition.Operator.Equals, true },
        { 3, 3, Condition.Operator.GreaterEquals, true },
        { 3, 3, Condition.Operator.Greater, false },
        { 2, 3, Condition.Operator.Less, true },
        { 3, 3, Condition.Operator.LessEquals, true },
        { 4, 3, Condition.Operator.LessEquals, false },
        { 2.5f, 2.5f, Condition.Operator.Equals, true },
        { 2.5, 2.4, Condition.Operator.Greater, true },
        { "apple", "banana", Condition.Operator.Less, true },
        { "mine_01", "mine_01", Condition.Operator.Equals, true },
        { 3, 3, Condition.Operator.IsSet, false },
        { true, true, Condition.Operator.IsSet, false },
        { 3, 3, (Condition.Operator)17, false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void CompareOrdersBooleansNumbersAndTextsAndIsSetNeverHolds(object one, object other, Condition.Operator op, bool expected)
    {
        // The type Compare works with is fixed at compile time, so the switch recovers it from the
        // boxed operand. The cast of the other operand is an exact unboxing: a row pairing an int
        // with a float would throw InvalidCastException instead of comparing.
        bool result = one switch
        {
            bool b => Condition.Compare(b, (bool)other, op),
            int i => Condition.Compare(i, (int)other, op),
            float f => Condition.Compare(f, (float)other, op),
            double d => Condition.Compare(d, (double)other, op),
            _ => Condition.Compare((string)one, (string)other, op),
        };
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// Values are given as text and read as the property's own type, so TRUE matches a boolean
    /// regardless of case. The expected results depend on the record built in the test below: with
    /// Boost as its sole unlock, BoostUnlocked is true and HookUnlocked false. Property names are
    /// case-sensitive, so tier fails where Tier holds.
    /// </summary>
    public static TheoryData<string, Condition.Operator, string, bool> ProgressConditions => new()
    {
        { "Tier", Condition.Operator.Equals, "2", true },
        { "LastSelectedWorldIndex", Condition.Operator.Greater, "0", true },
        { "LastStarRewardCollected", Condition.Operator.Less, "5", true },
        { "LastSelectedLevelId", Condition.Operator.Equals, "mine_02", true },
        { "EquippedJetpackId", Condition.Operator.Equals, "jetpack_falcon", false },
        { "BoostUnlocked", Condition.Operator.Equals, "TRUE", true },
        { "HookUnlocked", Condition.Operator.Equals, "false", true },
        { "IsPiggyBankFull", Condition.Operator.Equals, "false", true },
        // Enumerations and names outside the table do not compare.
        { "Unlocks", Condition.Operator.Equals, "Boost", false },
        { "NoSuchProperty", Condition.Operator.Equals, "1", false },
        { "tier", Condition.Operator.Equals, "2", false },
    };

    [Theory]
    [MemberData(nameof(ProgressConditions))]
    public void TheProgressBranchComparesTheNamedPropertyOfItsTable(string property, Condition.Operator op, string value, bool expected)
    {
        var progress = new VellGameProgress
        {
            Tier = 2, LastSelectedWorldIndex = 1, LastStarRewardCollected = 3, LastSelectedLevelId = "mine_02",
            EquippedJetpackId = "jetpack_basic", Unlocks = StageUnlock.Boost,
        };
        var node = new ProgressConditionNode { propertyName = property, op = op, value = value };
        Assert.Equal(expected, node.Evaluate(progress));
        // A missing record makes the condition false, even for the rows that hold against the real
        // one.
        Assert.False(node.Evaluate(null));
    }

    [Theory]
    [InlineData("Tier", "two")]
    [InlineData("BoostUnlocked", "yes")]
    [InlineData("LastSelectedWorldIndex", "1.5")]
    public void AValueThatDoesNotReadAsThePropertysTypeIsAFormatError(string property, string value)
    {
        // A known property whose text cannot be parsed throws, unlike an unknown name, which
        // evaluates to false. The index is an integer, so 1.5 fails too.
        var node = new ProgressConditionNode { propertyName = property, op = Condition.Operator.Equals, value = value };
        Assert.Throws<FormatException>(() => node.Evaluate(new VellGameProgress()));
    }

    [Fact]
    public void TheProgressBranchReadsOnlyItsTableOfComparableProperties()
    {
        // Each listed name is a public property of the record, so the table cannot drift from it silently.
        foreach (var name in ProgressConditionNode.PropertyNames)
            Assert.NotNull(typeof(VellGameProgress).GetProperty(name));
        // The loop above would also pass on an empty table, so one name that must be listed and
        // one that must stay out are pinned here.
        Assert.Contains("EquippedExhaustId", ProgressConditionNode.PropertyNames);
        Assert.DoesNotContain("Achievements", ProgressConditionNode.PropertyNames);
    }

    /// <summary>
    /// Legendary wraps round to None, and an undefined value such as 9 also lands on None, so it
    /// gets back into the cycle.
    /// </summary>
    [Theory]
    [InlineData(Quality.None, Quality.Common)]
    [InlineData(Quality.Common, Quality.Rare)]
    [InlineData(Quality.Rare, Quality.Epic)]
    [InlineData(Quality.Epic, Quality.Legendary)]
    [InlineData(Quality.Legendary, Quality.None)]
    [InlineData((Quality)9, Quality.None)]
    public void TheQualitiesCycle(Quality quality, Quality next) => Assert.Equal(next, QualityHelper.GetNextQuality(quality));

    [Fact]
    public void EachQualityHasItsColoursAndTheOthersTakeCommons()
    {
        Assert.Equal(QualityHelper.ColorForQuality(Quality.Common), QualityHelper.ColorForQuality(Quality.None));
        Assert.Equal(QualityHelper.ColorsForQuality(Quality.Common), QualityHelper.ColorsForQuality((Quality)7));
        Assert.Equal(new Color(40f / 255f, 213f / 255f, 0f, 1f), QualityHelper.ColorCommon);
        Assert.Equal(QualityHelper.ColorEpic, QualityHelper.ColorForQuality(Quality.Epic));
        Assert.Equal((QualityHelper.ColorLegendaryLight, QualityHelper.ColorLegendary, QualityHelper.ColorLegendaryDark), QualityHelper.ColorsForQuality(Quality.Legendary));
        // The epic light red is above 1 as given; everything is opaque.
        Assert.Equal(1.875f, QualityHelper.ColorEpicLight.R);
        // Enumerating the declared values brings a newly added quality under the opacity check
        // without an edit here.
        foreach (var q in Enum.GetValues<Quality>())
        {
            var (light, main, dark) = QualityHelper.ColorsForQuality(q);
            Assert.Equal(1f, light.A);
            Assert.Equal(1f, main.A);
            Assert.Equal(1f, dark.A);
        }
    }
}

/// <summary>The part bullet of the workbench, on a running engine.</summary>
public sealed class PartBulletTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ABulletShowsItsQualityFaintWhenInactiveAndKeepsItsIconWhenHidden()
    {
        var bullet = new GameObject("Bullet", typeof(RectTransform)).AddComponent<WorkbenchItemPartIndicator>();
        bullet.Fill = new GameObject("Fill", typeof(RectTransform)).AddComponent<Image>();
        bullet.iconImage = new GameObject("Icon", typeof(RectTransform)).AddComponent<Image>();
        var tank = Engine.ContentSystem.Content.Load<Sprite>("pickups/fuel");
        bullet.SetQuality(Quality.Epic, WorkbenchItemPartIndicator.BulletState.Inactive, tank, "jetpack_falcon", ItemType.Jetpack, Item.Parts.Tank);
        var epic = QualityHelper.ColorEpic;
        // Inactive keeps the quality's red, green and blue and lowers alpha to 0.4; the fill
        // object itself stays active.
        Assert.Equal(new Color(epic.R, epic.G, epic.B, 0.4f), bullet.Fill.Color);
        Assert.True(bullet.Fill.GameObject.ActiveSelf);
        Assert.Same(tank, bullet.iconImage.Sprite);
        Assert.Equal(("jetpack_falcon", Item.Parts.Tank, ItemType.Jetpack), (bullet.ItemId, bullet.ItemPart, bullet.ItemType));

        // The same bullet is reused so that earlier state can show through: Hidden switches off
        // the fill's object, and the null sprite leaves the tank icon in place instead of clearing
        // it.
        bullet.SetQuality(Quality.Rare, WorkbenchItemPartIndicator.BulletState.Hidden, null, "jetpack_falcon", ItemType.Jetpack, Item.Parts.Jet);
        Assert.False(bullet.Fill.GameObject.ActiveSelf);
        Assert.Same(tank, bullet.iconImage.Sprite);
        bullet.SetQuality(Quality.Rare, WorkbenchItemPartIndicator.BulletState.Shown, null, "jetpack_falcon", ItemType.Jetpack, Item.Parts.Jet);
        Assert.Equal(QualityHelper.ColorRare, bullet.Fill.Color);
        Assert.True(bullet.Fill.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFourDigitTimerShowsHundredthsUnderAMinuteAndMinutesAfter()
    {
        var timer = new GameObject("Timer", typeof(RectTransform)).AddComponent<TimerText>();
        for (int i = 0; i < 4; i++) timer.digits.Add(new GameObject("Digit" + i, typeof(RectTransform)).AddComponent<TextLabel>());
        string Shown() => string.Concat(timer.digits.Select(d => d!.Text));
        // 23,456 ms is 23 s and 45 hundredths; the last 6 ms are cut off, since rounding would
        // give 2346.
        timer.SetTimeSpan(TimeSpan.FromMilliseconds(23_456), true);
        Assert.Equal("2345", Shown());
        // Without hundredths the same span reads as minutes and seconds, 00 and 23.
        timer.SetTimeSpan(TimeSpan.FromMilliseconds(23_456), false);
        Assert.Equal("0023", Shown());
        // 125 s is 2 min 5 s, shown as minutes and seconds although hundredths are asked for.
        timer.SetTimeSpan(TimeSpan.FromSeconds(125), true);
        Assert.Equal("0205", Shown());
    }
}
