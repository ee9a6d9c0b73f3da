/*
 * Exercises a navigation stack and its screens: pushing, popping, saving the stack as a "->"
 * separated string, restoring it, shifting followers, selecting default buttons and sliding
 * transitions. NewStack builds a controller without initializing it, so a test can add to the
 * scene first and then call Initialize, which restores the stored stack or loads the root. Stored
 * and Names then show the saved string and the live screens, which should agree. Frames last 1/64
 * second, and animated tests advance time by stepping the game.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Engine.Testing;
using Engine.UI;
using Engine.UI.Events;
using Tarnwick.Navigation;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Navigation screens and the stack controller over a few screen templates.</summary>
public class NavigationTests : EngineFixture
{
    /// <summary>
    /// In this raw string single braces are literal JSON and only the double ones insert the name
    /// and component type.
    /// </summary>
    static string Screen(string name, string type = "Tarnwick.Navigation.NavigationScreen") => $$"""
        { "format": "template/1", "objects": [ { "id": "root", "name": "{{name}}", "rect": { "sizeDelta": [400, 300] },
          "components": [ { "type": "{{type}}" } ] } ] }
        """;

    /// <summary>
    /// Plain has no screen component, so it serves as a template that exists but must not be
    /// accepted in a restore.
    /// </summary>
    static Dictionary<string, string> Templates => new()
    {
        ["templates/A.tpl.json"] = Screen("A"),
        ["templates/B.tpl.json"] = Screen("B"),
        ["templates/C.tpl.json"] = Screen("C"),
        ["templates/Root.tpl.json"] = Screen("Root"),
        ["templates/Plain.tpl.json"] = """{ "format": "template/1", "objects": [ { "id": "root", "name": "Plain" } ] }""",
    };

    StackNavigationController stack = null!;

    public NavigationTests() : base(new TestGameOptions { FrameDelta = 1f / 64, Content = Templates }) => Game.Step();

    /// <summary>
    /// The stored stack is written before the controller exists, under the key the controller
    /// derives from its object name. The caller must call Initialize itself.
    /// </summary>
    StackNavigationController NewStack(string name = "Menus", string? stored = null, int limit = 0, bool loadRoot = true)
    {
        if (stored != null) Prefs.SetString($"nav_{name}_navigation_stack", stored);
        var go = new GameObject(name, typeof(RectTransform));
        stack = go.AddComponent<StackNavigationController>();
        stack.LimitSavedNavigationDepth = limit;
        stack.LoadRootOnInit = loadRoot;
        stack.defaultRootNavigationScreen = Engine.ContentSystem.Content.LoadTemplate("Root").GetComponent<NavigationScreen>();
        return stack;
    }

    string? Stored => Prefs.HasKey(stack.key_navigation_stack) ? Prefs.GetString(stack.key_navigation_stack) : null;

    /// <summary>
    /// SavedName strips the clone suffixes, so the names can be compared with the template names.
    /// </summary>
    string[] Names => stack.NavigationStack.Select(s => StackNavigationController.SavedName(s.Name)).ToArray();

    [Fact]
    public void PushesAndPopsAreStoredUnderTheControllersName()
    {
        NewStack().Initialize();
        Assert.Equal("Root", Stored);
        stack.Push("A");
        stack.Push("B");
        Assert.Equal("Root->A->B", Stored);
        Assert.Equal("nav_Menus_navigation_stack", stack.key_navigation_stack);
        var a = stack.NavigationStack[1];
        Assert.Equal(MenuState.Hidden, a.State);
        // A covered screen is in the Hidden state, yet its object stays active.
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Equal(MenuState.Shown, stack.activeMenu!.State);
        Assert.True(stack.activeMenu.DestroyOnPopped);
        var b = stack.activeMenu;
        stack.Pop();
        // The popped screen is destroyed by the time this frame ends. The check below uses the
        // engine's == because the C# reference itself is not null.
        Game.Step();
        Assert.Equal("Root->A", Stored);
        Assert.True(b == null);
        Assert.True(a.UserInteractionEnabled);
    }

    /// <summary>
    /// A restore stops at the first entry that is not a plainly named screen template:
    /// "A-&gt;../../outside-&gt;C" yields "A", and C is dropped although it could be loaded. A
    /// limit of 2 keeps the first two entries and 0 keeps all of them. A stored stack of just one
    /// entry is not restored and gives the root, as does one whose first entry fails.
    /// </summary>
    [Theory]
    [InlineData("A->B->C", 2, "A->B")]
    [InlineData("A->B->C", 0, "A->B->C")]
    [InlineData("A", 0, "Root")]
    [InlineData("", 0, "Root")]
    [InlineData("A->../../outside->C", 0, "A")]
    [InlineData("A->B->templates/C", 0, "A->B")]
    [InlineData("Plain->B", 0, "Root")]
    [InlineData("Missing->B", 0, "Root")]
    public void ARestoreLoadsOnlyScreenTemplatesByPlainNameAndRewritesWhatLoaded(string stored, int limit, string restored)
    {
        NewStack(stored: stored, limit: limit).Initialize();
        Assert.Equal(restored.Split("->"), Names);
        Assert.Equal(restored, Stored);
        // Only the top screen is shown after a restore; those beneath it come back already hidden.
        Assert.All(stack.NavigationStack.SkipLast(1), s => Assert.Equal(MenuState.Hidden, s.State));
        Assert.Equal(MenuState.Shown, stack.activeMenu!.State);
    }

    [Fact]
    public void WithoutLoadingTheRootAFreshStackStaysEmpty()
    {
        NewStack(loadRoot: false).Initialize();
        Assert.Empty(stack.NavigationStack);
    }

    [Fact]
    public void ClonesOfClonesAreSavedUnderTheTemplateName()
    {
        NewStack().Initialize();
        // Two suffixes, as left by cloning a clone; both must go, or the saved name would not
        // match a template on the next restore.
        var shop = new GameObject("Shop(Clone)(Clone)", typeof(RectTransform)).AddComponent<NavigationScreen>();
        stack.Push(shop, false, requiresInstantiation: false);
        Assert.Equal("Root->Shop", Stored);
    }

    [Fact]
    public void PopToRootPopsOneAfterAnotherLeavingTheRoot()
    {
        NewStack().Initialize();
        stack.Push("A");
        stack.Push("B");
        stack.Push("C");
        stack.PopToRoot();
        Assert.Equal(new[] { "Root" }, Names);
        Assert.Equal("Root", Stored);
        // The last remaining screen cannot be popped, so this call leaves the root in place.
        stack.Pop();
        Assert.Single(stack.NavigationStack);
    }

    [Fact]
    public void FollowersShiftWithTheDepth()
    {
        NewStack();
        var follower = new GameObject("Deco").AddComponent<NavigationScreenFollowerObject>();
        follower.Transform.SetParent(stack.Transform, false);
        follower.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        // Switching the object off and on runs its enabling code again, now that its parent and
        // its starting position are set.
        follower.GameObject.SetActive(false);
        follower.GameObject.SetActive(true);
        follower.Offset = 100f;
        stack.Initialize();
        stack.Push("A", false);
        stack.Push("B", false);
        // The follower starts at x = 10 and moves left by the offset for each screen above the
        // root: 10 - 2 * 100 = -190.
        Assert.Equal(new Vector3(-190f, 0f, 0f), follower.Transform.LocalPosition);
        // An animated pop does not move the follower at once; after the transition it stands at 10
        // - 1 * 100 = -90.
        stack.Pop(true);
        Assert.Equal(new Vector3(-190f, 0f, 0f), follower.Transform.LocalPosition);
        Game.StepSeconds(1f);
        Assert.Equal(new Vector3(-90f, 0f, 0f), follower.Transform.LocalPosition);
    }

    [Fact]
    public void AShownScreenSelectsItsLastFlaggedDefaultButton()
    {
        new GameObject("EventSystem", typeof(EventSystem), typeof(UIInputModule));
        Game.Step();
        var screen = new GameObject("Page", typeof(RectTransform)).AddComponent<NavigationScreen>();
        // Inactive while the buttons are attached, so that Show is what activates the screen with
        // its buttons in place.
        screen.GameObject.SetActive(false);
        var buttons = new List<NavigationScreenButton>();
        foreach (var name in new[] { "One", "Two", "Three" })
        {
            var go = new GameObject(name, typeof(RectTransform), typeof(Image), typeof(UIButton));
            go.Transform.SetParent(screen.Transform, false);
            var b = go.AddComponent<NavigationScreenButton>();
            // One and Two are both flagged, so the selection must fall on Two, the later one, at
            // index 1.
            b.DefaultSelection = name != "Three";
            buttons.Add(b);
        }
        screen.Show(false);
        Assert.Equal(MenuState.Shown, screen.State);
        Assert.Same(buttons[1].GameObject, Game.Ui.Selected);
        Assert.All(buttons, b => Assert.True(b.Button!.Enabled));
        screen.Hide(false);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.All(buttons, b => Assert.False(b.Button!.Enabled));
    }

    [Fact]
    public void ASlidingPushEntersFromTheRightWhileTheCoveredScreenLeavesLeftAndAPopReverses()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Tag = "MainCamera";
        camera.OrthographicSize = 5f;
        camera.GameObject.AddComponent<PixelPerfectCamera>().AssetsPixelsPerUnit = 54;
        Game.Step();
        // The expected width is the view height in pixels times the view ratio; an orthographic
        // size of 5 would give a height of 2 * 5 * 54 = 540.
        float width = NavigationScreenTweened.ScreenWidth;
        // The pixel-perfect camera owns the orthographic size; the width follows whatever it set.
        Assert.Equal(MathF.Round(camera.ViewRatio * MathF.Round(2f * camera.OrthographicSize * 54)), width);
        Assert.True(width > 100f);

        NewStack(loadRoot: false).Initialize();
        // The object stays inactive until the tween has its durations, so the screen component
        // wakes up with the tween already configured.
        NavigationScreenTweened Sliding(string name)
        {
            var go = new GameObject(name, typeof(RectTransform));
            go.SetActive(false);
            var tween = go.AddComponent<TweenAnchoredPosition>();
            tween.Duration = tween.RewindDuration = 0.25f;
            var screen = go.AddComponent<NavigationScreenTweened>();
            go.SetActive(true);
            return screen;
        }
        var first = Sliding("First");
        stack.Push(first, false, requiresInstantiation: false);
        var second = Sliding("Second");
        second.GameObject.SetActive(false);
        stack.Push(second, true, requiresInstantiation: false);
        float X(NavigationScreen s) => ((RectTransform)s.Transform).AnchoredPosition.X;
        // Right after the push both screens are still near their starting points: the new one in
        // the right half of its way, the covered one just left of the centre.
        Assert.InRange(X(second), width / 2, width);
        Assert.InRange(X(first), -width / 2, 0f);
        Assert.Equal(MenuState.Showing, second.State);
        // 0.3 seconds is longer than the 0.25 second tween, so both screens have reached their end
        // positions.
        Game.StepSeconds(0.3f);
        Assert.Equal((0f, -width), (X(second), X(first)));
        Assert.Equal((MenuState.Shown, MenuState.Hidden), (second.State, first.State));

        stack.Pop(true);
        // The pop runs the same path backwards: the top screen leaves from 0 to the right and the
        // covered one returns from -width.
        Assert.InRange(X(second), 0f, width / 2);
        Assert.InRange(X(first), -width, -width / 2);
        Game.StepSeconds(0.3f);
        Assert.Equal((width, 0f), (X(second), X(first)));
        Assert.True(first.UserInteractionEnabled);
    }
}
