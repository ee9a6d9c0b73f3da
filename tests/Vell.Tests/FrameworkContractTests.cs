/*
 * Pins down framework behaviour that the game builds on, one area per test: collections, events,
 * masks, delayed calls, the wallet, input, notifications, animation, paths and UI. Each test
 * creates the objects it needs on a fresh VellHost and steps the host wherever a result needs
 * frames to appear. Listeners that append to lists record the order and number of calls, so a
 * repeated or missing notification shows up as a different list.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>What the game relies on of the framework, each with the result the game expects.</summary>
public sealed class FrameworkContractTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Several recorders can share one list, so it shows the order of calls across listeners as
    /// well as their number.
    /// </summary>
    sealed class Recorder(string name, List<string> calls) : IEventListener
    {
        public void onEventReceived<T>(T sender, string key) => calls.Add(name + ":" + key);
    }

    [Fact]
    public void CollectionsAndTexts()
    {
        Assert.Equal(3, new List<int> { 1, 2, 3 }.Last());
        Assert.StartsWith("Trying to access last element of empty list", Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().Last()).Message);
        var seen = new List<int>();
        new[] { 4, 5, 6 }.ForEach(seen.Add);
        Assert.Equal([4, 5, 6], seen);
        // An empty list gives the default, here null, whereas Last throws on one.
        Assert.Equal(default, new List<string>().RandomItem());
        Assert.Contains(new List<int> { 7, 8 }.RandomItem(), new[] { 7, 8 });
        string id = ShortGUID.Generate();
        // 16 bytes in Base64 take 24 characters, two of them padding; without the padding 22
        // remain.
        Assert.Equal(22, id.Length);
        Assert.DoesNotContain(id, c => c is '+' or '/' or '=');
        // The game's hook: a term of the table translates, any other stays itself.
        Assert.Equal("Keep", LocalizationHelper.GetText("ui/notification/cancel_change_difficulty"));
        Assert.Equal("ui/term", LocalizationHelper.GetText("ui/term"));
        // The language dropdown lists the table's languages, the default first.
        Assert.Equal("English", LocalizationHelper.GetLanguages()[0]);
        Assert.Equal(LocalizationHelper.GetLanguages().Count, LocalizationHelper.GetLanguages().Distinct().Count());
    }

    [Fact]
    public void TheEventBusCallsListenersInRegistrationOrderOnce()
    {
        var calls = new List<string>();
        var a = new Recorder("a", calls);
        EventManager.AddListener("DIED", a);
        // The second registration of the same listener must have no effect. The first post
        // therefore yields one call for a and one for b, and a single removal is enough to silence
        // a.
        EventManager.AddListener("DIED", a);
        EventManager.AddListener("DIED", new Recorder("b", calls));
        EventManager.Post("DIED", this);
        EventManager.RemoveListener("DIED", a);
        EventManager.Post("DIED", this);
        Assert.Equal(["a:DIED", "b:DIED", "b:DIED"], calls);
    }

    [Fact]
    public void MasksObjectsAndLayers()
    {
        LayerMask mask = 1 << 3;
        // C# uses only the low five bits of an int's shift count, so 35 acts as 3 and matches the
        // mask's single bit.
        Assert.True(mask.IsInMask(35));
        Assert.True(mask.IsNotInMask(4));
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.Parent = root.Transform;
        root.Transform.ChangeLayerRecursively(3);
        // The layer was set on the root only, so this holds only if the change reached the child.
        Assert.True(mask.Contains(child));
        var handler = root.AddComponentIfMissing<InputHandler>();
        Assert.Same(handler, root.AddComponentIfMissing<InputHandler>());
        root.RemoveComponentIfThere<InputHandler>();
        // The removal is checked after a step, once it has taken effect.
        host.Step();
        Assert.Null(root.GetComponent<InputHandler>());
    }

    [Fact]
    public void ADelayedCallOnRealTimeRunsWhileTimeStandsStill()
    {
        // The handler serves only as the component that carries the delayed call.
        var host2 = new GameObject("Host").AddComponent<InputHandler>();
        int calls = 0;
        // Time scale is global, so it is set back to 1 at the end of the test.
        Time.TimeScale = 0f;
        CoroutineTween.CoroutineDelayedExecute(host2, 0.5f, () => calls++, unscaled: true);
        // 30 steps must be too short for the 0.5 s delay, and the 33rd at the latest must bring
        // the call. With game time stopped, only real time can get it there.
        host.Step(32 - 2);
        Assert.Equal(0, calls);
        host.Step(3);
        Assert.Equal(1, calls);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void AForgottenTaskDropsItsFailure()
    {
        // The test passes if nothing throws, either here or in the steps that follow, where a
        // failure left unhandled could surface.
        Task.FromException(new InvalidOperationException("dropped")).Forget();
        host.Step(2);
    }

    [Fact]
    public void TheWalletAddsInThePrimaryCurrencyAndNamesItsEvent()
    {
        var wallet = host.Record.Player!.Wallet;
        Assert.Equal("twk_wallet_changed", Wallet.EventKeyWalletChanged);
        // Adding nothing reports false, and the balance of 12 below shows that it changed nothing.
        // The null currency stands for the primary one.
        Assert.False(wallet.AddBalance(0, null, 1f, true));
        wallet.AddBalance(12, null, 1f, true);
        Assert.Equal(12, wallet.GetBalance());
    }

    [Fact]
    public void TheInputControllerSwitchesMapsAndReportsOnlyChanges()
    {
        var input = MainController.Input;
        var changes = new List<ActionMap>();
        input.ActionMapChanged += changes.Add;
        input.SwitchToActionMap(ActionMap.InGame);
        // Switching to the map that is already active must raise no event, so three calls leave
        // two entries.
        input.SwitchToActionMap(ActionMap.InGame);
        input.SwitchToActionMap(ActionMap.UI);
        Assert.Equal([ActionMap.InGame, ActionMap.UI], changes);
        Assert.Equal(ActionMap.UI, input.CurrentActionMap);
    }

    [Fact]
    public void ANotificationPayloadCarriesTextsAndButtonTitles()
    {
        var payload = NotificationPayload.Create(["title", "message"], ["cancel"], ["other"]);
        Assert.Equal(["title", "message"], payload.ContentStrings);
        Assert.Equal(["cancel"], payload.CancelButtonTitles);
        Assert.Equal(["other"], payload.OtherButtonTitles);
        Assert.NotNull(NotificationController.Instance);
    }

    [Fact]
    public void TheProjectionAnimatesFadesAndThePathPlacesPickUps()
    {
        var projection = new GameObject("projection");
        var frames = projection.AddComponent<GameObjectCycle>();
        var a = new GameObject("a");
        var b = new GameObject("b");
        frames.frameObjects.AddRange([a, b]);
        frames.secondsPerFrame = 0.1f;
        // Driven through the base type, which shows that starting, stopping and currentFrame work
        // without knowing the concrete animation.
        AnimatedBase animation = frames;
        animation.StartAnimation();
        Assert.Equal(0, animation.currentFrame);
        // At 0.1 s per frame, 0.15 s falls within the second frame, so index 1 is current and the
        // first object is hidden.
        host.StepSeconds(0.15f);
        Assert.Equal(1, animation.currentFrame);
        Assert.False(a.ActiveSelf);
        animation.StopAnimation();

        var sprite = projection.AddComponent<Engine.Rendering.SpriteRenderer>();
        var alpha = projection.AddComponent<AnimationAlpha>();
        alpha.spriteRenderers.Add(sprite);
        host.Step();
        bool blendedOut = false;
        alpha.BlendOut(() => blendedOut = true);
        host.StepSeconds(0.4f);
        Assert.True(blendedOut);
        // Compared exactly: a finished blend must land on 0, and on 1 below, not merely come
        // close.
        Assert.Equal(0f, sprite.Color.A);
        // The callback is optional, so null must be accepted.
        alpha.BlendIn(null);
        host.StepSeconds(1.1f);
        Assert.Equal(1f, sprite.Color.A);

        var path = new GameObject("fuel path");
        foreach (var x in new[] { 0f, 4f })
        {
            var point = new GameObject("point");
            point.Transform.SetParent(path.Transform, false);
            // The points lie at (0, 1) and (4, 1), giving a path of length 4. A distance of 1
            // along it is the point (1, 1).
            point.Transform.Position = new System.Numerics.Vector3(x, 1f, 0f);
        }
        var objectPath = path.AddComponent<ObjectPath>();
        host.Step();
        Assert.Equal(4f, objectPath.Length);
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), objectPath.PointOnLineAtDistance(1f));
    }

    [Fact]
    public void TheDeviceHelperReportsSchemesTheCursorSwapsSpritesTheListScrollsAndTheWalletShows()
    {
        // The scheme flags the game tests against.
        Assert.Equal([1, 2, 4, 8], new[] { ControlScheme.Other, ControlScheme.Touch, ControlScheme.KeyboardMouse, ControlScheme.GamePad }.Select(s => (int)s));
        // The in-game cursor: an alternative sprite and back to the default.
        var canvas = new GameObject("CursorCanvas", typeof(Canvas)).GetComponent<Canvas>()!;
        var image = new GameObject("Pointer", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        image.Transform.SetParent(canvas.Transform, false);
        var standard = Sprite.Create(Texture2D.CreateSolid(2, 2, Color.White, "standard"));
        var boost = Sprite.Create(Texture2D.CreateSolid(2, 2, Color.White, "boost"));
        // Set before the cursor exists, because this is the sprite that the reset must bring back.
        image.Sprite = standard;
        var cursor = canvas.GameObject.AddComponent<CanvasMouseCursor>();
        cursor.imageInGame = image;
        cursor.transformCursor = (RectTransform)image.Transform;
        cursor.alternativeSprites = [boost];
        host.Step();
        Assert.Same(cursor, CanvasMouseCursor.Current);
        CanvasMouseCursor.Current!.SetAlternativeInGameSprite(0);
        Assert.Same(boost, image.Sprite);
        // There is only one alternative, so index 5 is out of range; the call must neither throw
        // nor change the sprite.
        CanvasMouseCursor.Current.SetAlternativeInGameSprite(5);
        Assert.Same(boost, image.Sprite);
        CanvasMouseCursor.Current.ResetDefaultInGameSprite();
        Assert.Same(standard, image.Sprite);

        // A list brought to a child at once, centred.
        var view = UIControls.CreateScrollView(canvas.Transform, "List", null, Vector2.Zero, new Vector2(200, 100));
        var rows = Enumerable.Range(0, 10).Select(i => UIControls.CreateRect(view.Content!, "Row" + i, Vector2.Zero, new Vector2(150, 40))).ToList();
        // Ten rows of 40 need at least 400 in a view 100 high, so there is room to scroll.
        foreach (var row in rows) row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        var scroller = view.GameObject.AddComponent<ScrollRectScrollable>();
        // Lets the layout settle and the scroller find its view and viewport before it is asked to
        // scroll.
        host.Step(2);
        Assert.Same(view, scroller.ScrollRect);
        Assert.Same(view.Viewport, scroller.Viewport);
        // Set so that the scroll below happens at once: the position is read straight afterwards,
        // with no step between.
        scroller.SkipNextAnimatedScrollToChildren = true;
        scroller.ScrollTo(rows[5], false);
        Assert.True(view.Content!.AnchoredPosition.Y > 0);

        // The game's wallet display shows the primary balance of the current record and follows it.
        var label = new GameObject("Coins", typeof(RectTransform)).AddComponent<TextLabel>();
        var display = new GameObject("Wallet").AddComponent<Vell.WalletUI>();
        display.Currency = label;
        host.Step();
        Assert.Same(host.Progress, display.progressController);
        // Changed only after the display has started, so the label must follow the wallet and not
        // just read it once.
        host.Record.Player!.Wallet.AddBalance(40, null, 1f, true);
        Assert.Equal(host.Record.Player.Wallet.GetBalance().ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);

        // The hub carries the helper; a gamepad's use is reported with its scheme.
        var helper = InputDeviceHelper.Instance!;
        Assert.Same(MainController.Instance!.Transform, helper.Transform.Parent);
        Assert.Equal(ControlScheme.KeyboardMouse, helper.CurrentScheme);
        var schemes = new List<ControlScheme>();
        // Subscribed while keyboard and mouse are still current. Connecting the gamepad and
        // tapping its button must together produce exactly one change.
        helper.ControlSchemeChanged += schemes.Add;
        host.Game.Input.Gamepad(0).Connect();
        host.Step();
        host.Game.Input.Gamepad(0).Tap(Engine.InputSystem.Devices.GamepadButton.North);
        host.Step(3);
        Assert.Equal(ControlScheme.GamePad, InputDeviceHelper.Instance!.CurrentScheme);
        Assert.Equal([ControlScheme.GamePad], schemes);
    }
}
