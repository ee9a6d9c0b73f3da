/*
 * Pins down the members and results that the game's scenes rely on, one group of services per
 * test. Each group has a static method full of calls that is compiled but never run: renaming a
 * member or changing a signature it uses breaks the build. The test beside it turns that method
 * into a delegate, which ties the two together, and then checks at run time the few results that
 * callers depend on. The run-time parts share one VellHost per test, and some of them change the
 * global time scale, which Dispose puts back.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Tarnwick;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// What the enemies, screens, menus and effects call of the framework, the game rules, the pilot and the level
/// flow: each group's calls compile against the members, and the results the callers rely on hold.
/// </summary>
public sealed class SceneServicesContractTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose()
    {
        // The time scale is static and a test sets it to 0, so it is put back before the host
        // goes; otherwise a test that fails halfway could leave later ones with stopped time.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    /// <summary>
    /// The smallest type that satisfies both listener interfaces. It fixes their shape: a generic
    /// event method with sender and key, a Submit without arguments and a readable IsInteractable.
    /// </summary>
    sealed class Listener : IEventListener, IInputPerformedListener
    {
        public void onEventReceived<T>(T sender, string key) { }
        public void Submit() { }
        public bool IsInteractable => true;
    }

    // Compiled, never run: the framework foundation's members as the callers use them.
    static void FoundationCalls(Animator animator, Behaviour host, AudioClip clip, Camera camera, Rigidbody2D body, Image image,
        SpriteRenderer sprite, GameObject go, CollisionObserver observer, DualStickControls sticks, TouchAreaControls area,
        PredictableTarget target, RandomClip randomClip, Gradient gradient)
    {
        // The order of the calls in here has no meaning, as none is executed. Assigning to a
        // discard turns a property read into a legal statement and also demands that a method
        // returns something, so changing such a method to void breaks the build.
        AnimatorHelper.AddAnimationExitCallback(animator, "clip", () => { });
        _ = AnimatorHelper.AwaitState(animator, "state", 0);
        _ = AnimatorHelper.PlayAndAwaitState(animator, "state", 0);
        AnimatorHelper.Pause(animator);
        AnimatorHelper.Resume(animator);
        _ = AnimatorHelper.PlayAndWaitForStateToFinish(animator, "state", 0, 0f);
        _ = AnimatorHelper.WaitForStateToFinish(animator, "state", 0);
        _ = AsyncTween.Linear(1f, _ => { }, true);
        var audio = Audio.Instance!;
        // Reads one volume and writes the other, so a single line needs a getter on the sounds
        // side and a setter on the music side. The mute line below does the same.
        audio.MusicVolume = audio.SoundsVolume;
        audio.MusicMute = audio.SoundsMute;
        _ = audio.Music;
        audio.PlayAmbient(clip);
        audio.StopAmbient();
        audio.SetFXReverb(-10f);
        // The first form takes no position and names a mixer, the second takes a point, and the
        // third takes a Transform and a pitch range. Callers use each of them.
        _ = AudioSourceCache.OneShotSound(clip, 1f, 1f, AudioSourceCache.Mixer.UI);
        _ = AudioSourceCache.OneShotSound(Vector3.Zero, clip, 1f, 1f);
        _ = AudioSourceCache.OneShotSoundRandomPitch(host.Transform, clip, 0.2f);
        _ = camera.GetRenderFeature<Engine.Rendering.Pipeline.RendererFeature>();
        _ = new List<int>().RandomItem();
        new[] { 1 }.ForEach(_ => { });
        // A tuple reads several members in one statement. It checks that each exists and can be
        // read, but not its type.
        _ = (observer.IsColliding, observer.Target, observer.TargetRigidbody, observer.PredictableTarget, observer.Contact);
        _ = Color.White.Grayscale();
        Color.White.DecomposeHdrColor(out _, out _);
        gradient.MakeGrayscale();
        _ = host.GetComponentInParent<Transform>(2);
        _ = (ActionMap.UI, ActionMap.InGame, ActionMap.Intro, ActionState.PerformedCanceled, ActionState.Started, ActionState.Performed, ActionState.Canceled, Tarnwick.Controls.Side.Left, Tarnwick.Controls.Side.Right);
        _ = (sticks.ValueLeft, sticks.ValueRight, sticks.RawValueLeft, sticks.RawValueRight, sticks.LeftStickRelativeRadius, sticks.RightStickRelativeRadius,
            sticks.LeftStickRadius, sticks.RightStickRadius, sticks.LeftOrigin, sticks.RightOrigin, sticks.LeftTouchPosition, sticks.RightTouchPosition, sticks.Enabled);
        // The lambda fixes the number of arguments the event passes: none for the down and up
        // events, two for the input events below.
        sticks.OnLeftDown.AddListener(() => { });
        sticks.OnLeftUp.AddListener(() => { });
        sticks.OnRightDown.AddListener(() => { });
        sticks.OnRightUp.AddListener(() => { });
        sticks.OnLeftInput.AddListener((_, _) => { });
        sticks.OnRightInput.AddListener((_, _) => { });
        var input = InputController.Instance!;
        _ = input.CurrentActionMap;
        input.SwitchToActionMap(ActionMap.InGame);
        input.ActionMapChanged += _ => { };
        // A listener can be added with or without an action map. Both overloads are listed because
        // a call to one would still compile if the other were removed.
        input.AddListener("Continue", ActionState.Performed, _ => { });
        input.RemoveListener("Continue", ActionState.Performed, _ => { });
        input.AddListener("Continue", ActionMap.UI, ActionState.Performed, _ => { });
        _ = input.WaitForInputAction("Continue", ActionState.Performed);
        // The listener must convert to the type AddUIListener expects. Two separate instances are
        // fine here because the calls never run.
        input.AddUIListener("Submit", new Listener());
        input.RemoveUIListener("Submit", new Listener());
        _ = (area.RawValue, area.RelativeArea, area.BottomLeftAreaPadding, area.TopRightAreaPadding, area.Enabled);
        area.OnDown.AddListener(() => { });
        area.OnUp.AddListener(() => { });
        area.OnInput.AddListener((_, _) => { });
        _ = CoroutineProxy.Instance;
        // Linear is called with its full argument list, while the easings below use just a
        // duration and a callback, so their remaining parameters must stay optional.
        _ = CoroutineTween.Linear(1f, _ => { }, null, true, null, 0f);
        _ = CoroutineTween.QuadOut(1f, _ => { });
        _ = CoroutineTween.CubicOut(1f, _ => { });
        _ = CoroutineTween.CubicInOut(1f, _ => { });
        _ = CoroutineTween.EaseBackOut(1f, _ => { });
        _ = CoroutineTween.CubicIn(1f, _ => { });
        // CoroutineLinear takes one more argument before the last flag than the easings that
        // follow, so the argument lists are not interchangeable.
        _ = CoroutineTween.CoroutineLinear(host, 1f, _ => { }, null, null, true);
        _ = CoroutineTween.CoroutineQuadOut(host, 1f, _ => { }, null, true);
        _ = CoroutineTween.CoroutineCubicIn(host, 1f, _ => { }, null, true);
        _ = CoroutineTween.CoroutineCubicOut(host, 1f, _ => { }, null, true);
        _ = CoroutineTween.CoroutineCubicInOut(host, 1f, _ => { }, null, true);
        _ = CoroutineTween.CoroutineEaseBackOut(host, 1f, _ => { }, null, true);
        _ = CoroutineTween.CoroutineLinearPingPoing(host, 1f, _ => { }, null, true, 0f);
        _ = CoroutineTween.CoroutineDelayedExecute(host, 1f, () => { }, true);
        _ = CoroutineTween.CoroutineDelayedByFrameExecute(host, () => { });
        // Linear is passed as a method group here, so its parameter list must match the delegate
        // this helper takes. Adding even an optional parameter to Linear would break this line,
        // though direct calls would still compile.
        _ = CoroutineTween.CoroutineDelayedTween(host, CoroutineTween.Linear, 1f, 1f, _ => { }, null, true);
        _ = CoroutineTween.CoroutineDelayedSound(host, clip, Vector3.Zero, 1f, true);
        _ = CoroutineTween.CoroutineWhile(host, () => { }, () => false, null, null);
        EventManager.AddListener("DIED", new Listener());
        EventManager.RemoveListener("DIED", new Listener());
        EventManager.Post("StageSelected", host);
        go.ChangeVisibility(false);
        image.SetPixelsPerUnitAwareNativeSize();
        // The cast needs a conversion from int to LayerMask, which the run-time checks below use
        // as well.
        _ = ((LayerMask)1).IsInMask(3);
        _ = LocalizationHelper.GetText("term");
        _ = host.GetComponentsInChildrenNonRecursive<Transform>(true);
        _ = host.GetComponent<PixelCanvasScaler>()!.LogicPixelSize;
        _ = (PixelPerfectCameraSize.PixelPerUnit, PixelPerfectCameraSize.UnitsPerPixel, PixelPerfectCameraSize.SizeExact, PixelPerfectCameraSize.GamePixelWidth, PixelPerfectCameraSize.GamePixelHeight);
        var metrics = PixelPerfectCameraSize.MainCameraInstance!;
        _ = (metrics.PixelSize, metrics.SizeExactRcp, metrics.WorldExtents, metrics.AspectRCP);
        metrics.OnSizeChanged.AddListener(() => { });
        _ = (target.Position, target.Rigidbody, target.VelocityAverage);
        // The forecast comes back in two parts, a return value and an out value. The out type is
        // inferred, and the next line requires its three members.
        _ = target.GetShootDirectionForecast(Vector2.Zero, 10f, out var prediction);
        _ = (prediction.directionNormalized, prediction.distance, prediction.position);
        _ = (randomClip.Volume, randomClip.RandomPitchFrom, randomClip.RandomPitchTo);
        randomClip.Play(Vector2.Zero);
        _ = body.AddExplosionForceAtNearestPoint(10f, Vector2.Zero, 2f, 0f);
        body.Reset();
        _ = ScreenCaptureController.Instance.CaptureScreen(true);
        _ = (ScreenCaptureController.Instance.RenderTexture, ScreenCaptureController.Instance.Flipped);
        // The collection expression lets the parameter be an array, a list or a span, so this line
        // fixes that several renderers are accepted and not the exact type.
        _ = host.AnimateBlend([sprite], 1f, 0f, 0.5f);
        Task.CompletedTask.Forget();
        var cache = host.GetComponent<SpriteCache>()!;
        _ = cache.GetObject();
        cache.ReturnObject(sprite);
        _ = (cache.InUseGameObjects, cache.CachedGameObjects, cache.CurrentlyInCache);
        _ = host.GetComponent<TransformGameObjectCache>()!.GetObject();
        // Music can be null, so callers assert it is there before they play or stop.
        var music = Audio.Instance!.Music!;
        music.PlayMusic(new Music.Settings(), true);
        music.Stop();
        var fader = host.GetComponent<FaderBase>()!;
        // These members keep their lower-case names because callers spell them that way, and C#
        // tells the two spellings apart.
        _ = (fader.fadeTo, fader.fadeDuration, fader.fadeDelay, fader.onEnable, fader.initialsSet);
        var tween = host.GetComponent<TweenAnchoredPosition>()!;
        tween.Begin();
        tween.Begin(0.5f);
        tween.Rewind();
        tween.Stop();
        // Complete and RewindComplete are called inside the tuple, so both must return a value.
        _ = (tween.Duration, tween.RewindDuration, tween.Complete(), tween.RewindComplete());
        tween.Completed.AddListener(_ => { });
        tween.RewindCompleted.AddListener(_ => { });
        _ = TweenBase.easeInQuad(0.5f, 0f, 1f, 1f);
        tween.SetEndPostition();
        tween.SetStartPosition();
        _ = (host.GetComponent<TweenScaleRectTransform>(), host.GetComponent<TweenPosition>()!.To, host.GetComponent<TweenPositionWobble>()!.To);
    }

    /// <summary>A pool whose instances get their return callback, as the game's pools do.</summary>
    sealed class SpriteCache : MonoBehaviourGameObjectCache<SpriteRenderer>
    {
        /// <summary>
        /// The signature of the override is part of what is checked: a protected method that
        /// receives the new component. The body is empty because the pool is never filled here.
        /// </summary>
        protected override void InitNewComponent(SpriteRenderer component) { }
    }

    [Fact]
    public void FrameworkFoundation()
    {
        // Converting the method to a delegate makes the compiler compare the parameter list and
        // refers to the method without calling it. The same pattern opens each of the other tests
        // in this class.
        Assert.NotNull((Action<Animator, Behaviour, AudioClip, Camera, Rigidbody2D, Image, SpriteRenderer, GameObject, CollisionObserver,
            DualStickControls, TouchAreaControls, PredictableTarget, RandomClip, Gradient>)FoundationCalls);

        // A linear tween ends on exactly 1, also when the frames overshoot the duration, and a duration of 0 goes there at once.
        var values = new List<float>();
        // The tween is driven by hand: each MoveNext handles one frame and the host then steps to
        // the next. Unscaled time makes the result independent of the time scale.
        var tween = CoroutineTween.Linear(0.1f, values.Add, unscaled: true);
        while (tween.MoveNext()) host.Step();
        Assert.Equal(1f, values[^1]);
        // An overshooting last frame must be clamped, because callers feed these values straight
        // into blends and positions.
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        values.Clear();
        // MoveNext returns false at the first call, yet the callback has already received 1, so a
        // caller with a duration of 0 still reaches the end state.
        Assert.False(CoroutineTween.Linear(0f, values.Add).MoveNext());
        Assert.Equal([1f], values);

        // The layer test reads the engine layer number, wrapped to the 32 bits.
        Assert.True(((LayerMask)(1 << 12)).IsInMask(12));
        // Bit 44 wraps to 44 - 32 = 12, which is the bit that is set. C# masks the shift count of
        // an int in the same way.
        Assert.True(((LayerMask)(1 << 12)).IsInMask(44));
        Assert.False(((LayerMask)(1 << 12)).IsInMask(13));
        // Pure red becomes its weight of 0.299 in each of the three channels, and the alpha of 0.5
        // is kept.
        Assert.Equal(new Color(0.299f, 0.299f, 0.299f, 0.5f), new Color(1f, 0f, 0f, 0.5f).Grayscale());
        new Color(2f, 1f, 0.5f, 0.7f).DecomposeHdrColor(out var baseColor, out float over);
        // The largest channel, 2, is brought down to 1 and the other two are halved with it: 1
        // becomes 0.5 and 0.5 becomes 0.25. Alpha stays at 0.7, and the second out value is 1 for
        // this colour.
        Assert.Equal((new Color(1f, 0.5f, 0.25f, 0.7f), 1f), (baseColor, over));
    }

    // Compiled, never run: the application services' members as the callers use them.
    static async Task ApplicationCalls(GameController game, VellGameProgress progress, ProgressController progressController, Wallet wallet, ShopInventoryItem item)
    {
        await MainController.Instance!.AchievementController!.SyncAchievementsToPlatform();
        MainControllerBase.Changes!.UpdateLastVersion(progress);
        game.OnStopGame.AddListener(() => { });
        // The pause event passes two arguments where the stop event above passes none.
        game.OnPauseGame.AddListener((_, _) => { });
        game.Pause(PauseEventType.Default);
        _ = (PauseEventType.Default, PauseEventType.FocusLost, PauseEventType.InputDeviceDisconnect);
        _ = (GameControllerBase.Paused, GameControllerBase.GameReady, GameControllerBase.GameShown);
        _ = (GameControllerBase.OnUpdate, GameControllerBase.OnGameClear);
        GameControllerBase.RunOnGameReady(() => { });
        GameControllerBase.RunOnGameShown(() => { });
        // The compiler only needs to see that Remove accepts a plain action; which delegates match
        // is checked at run time in the test below.
        GameControllerBase.OnGameReady.Remove(() => { });
        game.SetGameReady();
        game.SetGameShown();
        game.WillUnpause();
        game.Unpause();
        var session = progress.CurrentSession!;
        _ = (session.ScaledPlayTime, session.ScaledPlayTimespan, session.Stopped);
        _ = LocalizationHelper.GetText("term");
        _ = MainController.Input;
        var vibration = Tarnwick.Platforms.PlatformServices.Vibration;
        vibration.Haptic(Tarnwick.Platforms.HapticTypes.MediumImpact, true);
        vibration.Rumble(0.2f, 0.5f);
        vibration.StopRumble();
        vibration.DisableTriggerEffect();
        _ = Tarnwick.Platforms.PlatformServices.Instance;
        // Assigning the awaited result requires a task that carries a value. The setup call two
        // lines further down is awaited without one.
        _ = await Tarnwick.Platforms.PlatformServices.WaitForSetup();
        _ = Tarnwick.Platforms.PlatformServices.SetupComplete;
        await Tarnwick.Platforms.PlatformServices.Instance!.SetupAfterUserLogin();
        _ = await Tarnwick.Platforms.PlatformServices.User.LoginDefaultUser();
        _ = await Tarnwick.Platforms.PlatformServices.User.LoginUser();
        _ = Tarnwick.Platforms.PlatformServices.Leaderboard.IsSupported;
        _ = await Tarnwick.Platforms.PlatformServices.Activity.GetIntent();
        progressController.SaveCurrentProgress();
        _ = await progressController.GetProgress(0);
        _ = await progressController.StartProgress(0);
        progressController.StopCurrentProgress();
        await progressController.DeleteProgress(0);
        MainController.Ratings!.ShowRatingAlert();
        _ = await MainController.Scene!.LoadSceneAsync(MainController.Scene.MainMenu, LoadSceneMode.Additive);
        var settings = MainController.Settings!;
        // GetBool and GetFloat are given a fallback, while GetInt and GetString are called without
        // one, so those two calls depend on a default or an overload.
        _ = (settings.GetBool("a", false), settings.GetInt("a"), settings.GetFloat("a", 1f), settings.GetString("a"), settings.IsSet("a"));
        settings.SetFloat("a", 1f);
        settings.Save();
        _ = item.ID;
        // The plus joins an id and an amount, so both members are read in one expression.
        _ = item.PurchaseValues[0].Values[0].CurrencyId + item.PurchaseValues[0].Values[0].Amount;
        _ = item.IsAffordable(wallet, 0, false);
        _ = progress.ShopRecord!.GetItemPurchaseCount("id");
        // The pattern names the three results a purchase can be compared with, so removing or
        // renaming one of them breaks the build.
        _ = ShopSystem.Instance.PurchaseItem("id", wallet, false) is ShopSystem.PurchaseResult.Failed or ShopSystem.PurchaseResult.Success or ShopSystem.PurchaseResult.Pending;
        // Callers pass null as the currency here and when adding a balance, so the parameter must
        // accept it.
        _ = wallet.GetBalance(null);
        wallet.AddBalance(5, null, 1f, true);
    }

    [Fact]
    public void ApplicationServices()
    {
        Assert.NotNull((Func<GameController, VellGameProgress, ProgressController, Wallet, ShopInventoryItem, Task>)ApplicationCalls);
        var game = new GameObject("GameController").AddComponent<GameController>();
        // One frame passes so the new controller has started before anything is queued on it.
        host.Step();

        // Before the game is ready an action waits in the queue; once it is ready, it runs at once.
        var ran = new List<string>();
        // Both local functions capture the list, so they live on one shared closure object. Each
        // use as an argument may create a new delegate, which is why the removal below can't
        // depend on the delegate being the same object.
        void Queued() => ran.Add("queued");
        void Withdrawn() => ran.Add("withdrawn");
        GameControllerBase.RunOnGameReady(Queued);
        GameControllerBase.RunOnGameReady(Withdrawn);
        Assert.Empty(ran);
        // Matched by target and method: another delegate of the same method withdraws it.
        GameControllerBase.OnGameReady.Remove(Withdrawn);
        // Runs what is still queued inside the call: "queued" is added and the withdrawn action is
        // not.
        game.SetGameReady();
        Assert.Equal(["queued"], ran);
        GameControllerBase.RunOnGameReady(() => ran.Add("at once"));
        // No step lies between the call and this check, so the action ran inside RunOnGameReady.
        Assert.Equal("at once", ran[^1]);

        // Shown: time scale 1 and the shown queue runs once.
        Time.TimeScale = 0f;
        int shown = 0;
        GameControllerBase.RunOnGameShown(() => shown++);
        // The time scale was set to 0 above, so the 1 checked below must come from this call. The
        // second call must not run the action again, which is why the count stays at 1.
        game.SetGameShown();
        game.SetGameShown();
        Assert.Equal((1, 1f), (shown, Time.TimeScale));

        // A price tier beyond the tiers is never affordable; a tier is when every positive amount is covered.
        var wallet = host.Record.Player!.Wallet;
        var item = new ShopInventoryItem("part");
        // The first tier costs 50 and the second costs 0, both in the null currency. Tiers are
        // picked by their index in this list.
        item.PurchaseValues.Add(new ShopInventoryItemValues { Values = { new ShopInventoryItemValue { CurrencyId = null, Amount = 50 } } });
        item.PurchaseValues.Add(new ShopInventoryItemValues { Values = { new ShopInventoryItemValue { CurrencyId = null, Amount = 0 } } });
        // The refusal shows that the wallet starts with less than 50, which gives the later check
        // after the deposit its meaning.
        Assert.False(item.IsAffordable(wallet, 0, false));
        Assert.True(item.IsAffordable(wallet, 1, false));
        // With two tiers, 2 is one past the end and -1 lies before the start. Both must answer
        // false rather than throw.
        Assert.False(item.IsAffordable(wallet, 2, false));
        Assert.False(item.IsAffordable(wallet, -1, false));
        wallet.AddBalance(50, null, 1f, true);
        // The same tier was refused before the 50 were added, so the change of answer follows from
        // the balance and not from the item.
        Assert.True(item.IsAffordable(wallet, 0, false));
        // An id that was never bought counts as 0, so callers need no check for a missing entry.
        Assert.Equal(0, host.Record.ShopRecord!.GetItemPurchaseCount("never"));
    }

    // Compiled, never run: the user interface's members as the callers use them.
    static void InterfaceCalls(Tarnwick.FilterLayerRendererFeature feature, Tarnwick.Navigation.NavigationScreen screen,
        Tarnwick.Navigation.NavigationScreenButton screenButton, UIButton button, UIToggle toggle)
    {
        // GetSnapshot is a method among properties, and it must return a value to stand in the
        // tuple.
        _ = (feature.ShouldRender, feature.RenderTexture, feature.TextureSize, feature.GetSnapshot());
        CanvasMouseCursor.SetActive(true);
        _ = CanvasMouseCursor.Current;
        // Lists the four states a screen can be in, two at rest and two in between. Callers
        // compare against them by name.
        _ = screen.State is Tarnwick.Navigation.MenuState.Hidden or Tarnwick.Navigation.MenuState.Hiding or Tarnwick.Navigation.MenuState.Showing or Tarnwick.Navigation.MenuState.Shown;
        screen.Hide(true);
        screen.FollowUpMenu(screenButton);
        // A title is taken as a localization key unless the caller says otherwise; the next line
        // passes literal text and therefore turns localization off by name. Renaming that
        // parameter would break such calls.
        screenButton.SetTitle("ui/equipment/equip");
        screenButton.SetTitle("CONTINUE GAME", localized: false);
        var notifications = Tarnwick.Notifications.NotificationController.Instance;
        // The two callbacks take one argument each and stand before the payload. The other title
        // is null here, a case whose result is checked in the test below.
        notifications.ShowNotification("DualButton", _ => { }, _ => { }, Tarnwick.Notifications.NotificationPayload.Create("t", "c", "cancel", null), true);
        notifications.DismissNotification();
        _ = Tarnwick.Notifications.NotificationController.IsNotificationShown;
        _ = notifications.SelectedGameBeforeNotificationWasShown;
        // A payload can also be built empty and filled by the caller, so the constructor without
        // arguments must stay alongside Create.
        var payload = new Tarnwick.Notifications.NotificationPayload();
        _ = (payload.MetaData, payload.CancelButtonTitles, payload.OtherButtonTitles, payload.ContentStrings);
        _ = PlatformSpecific.CurrentPlatformType == PlatformType.Mobile;
        Tarnwick.RuntimeGlobalVolume.Instance!.SetPsychadelic(true);
        // A click passes one argument to its listeners, while the navigation event below passes
        // two.
        button.OnClick.AddListener(_ => { });
        _ = (button.SelectOnUp, button.SelectOnDown, button.Interactable);
        button.onNavigationMove.AddListener((_, _) => { });
        button.SelectNoSound();
        button.OnSelected.AddListener(_ => { });
        toggle.IsOn = true;
        // SetIsOn takes a second flag that plain assignment to IsOn has no place for, so callers
        // use both ways to change a toggle.
        toggle.SetIsOn(false, true);
        // Read through the lower-case name, while the value is assigned through IsOn above.
        // Callers use both spellings, so both must exist.
        _ = toggle.isOn;
        toggle.OnToggleChanged.AddListener((_, _) => { });
    }

    [Fact]
    public void UserInterface()
    {
        Assert.NotNull((Action<Tarnwick.FilterLayerRendererFeature, Tarnwick.Navigation.NavigationScreen, Tarnwick.Navigation.NavigationScreenButton, UIButton, UIToggle>)InterfaceCalls);

        // A payload of a title, a message and one button of each kind; none for a missing other title.
        var payload = Tarnwick.Notifications.NotificationPayload.Create("title", "message", "cancel", "other");
        // The order matters: the view is given the title first and the message second.
        Assert.Equal(["title", "message"], payload.ContentStrings);
        Assert.Equal(["cancel"], payload.CancelButtonTitles);
        // Each button kind has its own list, so "cancel" and "other" must not end up in the same
        // one.
        Assert.Equal(["other"], payload.OtherButtonTitles);
        // A missing title is an empty entry, which leaves that button of the view as designed.
        Assert.Equal([""], Tarnwick.Notifications.NotificationPayload.Create("title", "message", "cancel", null).OtherButtonTitles);
    }

    // Compiled, never run: the game rules' members as the callers use them.
    static async Task GameRulesCalls(GameController game, VellGameProgress progress, StageInfo stage, WorldInfo world, StageProgress record, Item item, Component component)
    {
        _ = (Layers.None, Layers.Water, Layers.Character, Layers.Ground, Layers.Enemies, Layers.EnemyProjectiles, Layers.Player1Projectiles, Layers.OnlyPlayer, Layers.PlayerRope, Layers.DeadShit);
        // These are extension methods on an int, on a layer value and on a component. The last one
        // accepts several layers in a collection expression.
        _ = (3.ToLayers(), Layers.Ground.ToInt(), Layers.Ground.ToLayerMask(), component.IsInLayer(Layers.Ground), component.IsInLayers([Layers.Ground]));
        _ = ((LayerMask)0).RemoveLayer(Layers.Ground);
        var objective = stage.Objectives[0];
        // ToString and Copy are called for their results, which the test below checks.
        _ = (objective.ObjectiveType, objective.Value, objective.GenericObjectiveIndex, objective.GenericConditionOperator, objective.HardMode, objective.ToString(), objective.Copy());
        _ = (Tags.Character, Tags.CharacterCollider, Tags.LightSource, Tags.Breakable, Tags.CameraExit, Tags.Explosive);
        _ = await ActivityHelper.Init();
        _ = await ActivityHelper.StartCompletionActivity();
        _ = (game.PlayerCharacter, game.UIController, game.CharacterFollowCamera, game.InputHandler);
        game.StartLevel();
        game.Finish();
        game.EndLevel();
        game.Die();
        game.Retry();
        // Quit has two overloads, one that names a tab of the main menu and one that takes an
        // item.
        game.Quit(MainTabsSection.Campaign);
        game.Quit(item);
        // Takes a callback and two flags by position. Swapping the two flags in the signature
        // would still compile here, so their order has to be watched separately.
        game.SwitchDifficulty(() => { }, true, false);
        _ = (GameType.Casual, GameType.Skill, GameType.Hardcore);
        _ = (item.Id, item.Name, item.NameLocalized, item.ItemType, item.Icon, item.IconLarge, item.IconTint, item.DescriptionLocalizationKey, item.UnlockLocalizationKey,
            item.UnlockPartsRequired, item.MaximumQuality, item.IsHiddenInWorkshop, item.Default, item.GetCollectedParts());
        _ = (ItemType.Unknown, ItemType.Jetpack, ItemType.Armor, ItemType.Companion, ItemType.Skin, ItemType.Exhaust);
        var leaderboards = new GameObject("Panel").AddComponent<Leaderboards>();
        // A leaderboard can be asked for by stage alone or by a stage together with a number; both
        // calls return something that can be awaited.
        await leaderboards.ShowLeaderboard(stage);
        await leaderboards.ShowLeaderboard(new UpdateLeaderboardData(stage, 1000));
        _ = (MainController.Instance, MainController.Progress, MainController.Settings, MainController.Game, MainController.Scene, MainController.Input);
        await MainController.Instance!.Setup();
        _ = (MainController.Instance.StartingTabIndex, MainController.Instance.StartingTabTag, MainController.Instance.StartingItem);
        MainController.Instance.ShowMainMenu(MainTabsSection.Workbench);
        MainController.Instance.ShowMainMenu(item);
        var scenes = MainController.Scene!;
        _ = (scenes.Loading, scenes.Intro, scenes.MainMenu, scenes.LevelBase);
        // The loading scene can be loaded with or without waiting. Both forms return a value and
        // take the load mode.
        _ = await scenes.LoadLoadingSceneAsync(LoadSceneMode.Additive);
        _ = scenes.LoadLoadingScene(LoadSceneMode.Single);
        _ = Settings.EventKeyChanged;
        var settings = MainController.Settings!;
        // A setting is addressed by an enum member, unlike the string keys used in the application
        // group. GetBool is called here without a fallback.
        settings.SetBool(GameSetting.HardMode, settings.GetBool(GameSetting.DebugUnlimitedFuel));
        _ = (GameSetting.HardMode, GameSetting.SteerLeft, GameSetting.DebugUnlimitedFuel, GameSetting.DebugIndestructible, GameSetting.InvertX, GameSetting.TouchBoostLeft, GameSetting.DualStickPortrait);
        // In a chained assignment the value runs from right to left, so HardMode, InvertXAxis and
        // SteerLeft need setters and TouchBoostLeft needs a getter.
        settings.HardMode = settings.InvertXAxis = settings.SteerLeft = settings.TouchBoostLeft;
        settings.OnBoolSettingChanged.AddListener((_, _) => { });
        _ = (stage.Id, stage.IsHidden, stage.StarsNeeded, stage.NextStage, stage.HiddenStage, stage.NamesFormatted, stage.Objectives, stage.Collectibles, stage.SpecialCollectibles);
        _ = (record.Completed, record.TimeRecordTimeSpan, record.TimeRecordInMilliSeconds, record.FoundHiddenStage);
        record.UpdateTime(10f);
        // PreviousStage and GetBossStage are methods among properties, and both must return a
        // value.
        _ = (world.Name, world.Order, world.StageInfos, world.WorldPrefab, world.MusicSettings, world.AmbientLoop, world.ReverbLevel, world.PreviousStage(stage), world.GetBossStage(), world.IsUnlocked);
        // Worlds is read from the type and the rest from an instance, so making either kind the
        // other would break callers.
        _ = (progress.LastSelectedWorldIndex, progress.LastSelectedLevelId, VellGameProgress.Worlds, progress.EquippedJetpackId, progress.BoostUnlocked, progress.ShootingUnlocked, progress.HookUnlocked,
            progress.CollectedStoryCollectables, progress.NewUpgradeParts, progress.UnopenedChests, progress.Player!.Wallet, progress.ShopRecord, progress.SkipGraphs, progress.LastStarRewardCollected, progress.Tier);
        progress.ResetSkipGraphs();
        _ = (progress.GetCurrentLevelInfo(), progress.GetStageProgress(stage), progress.GetLevelData("id"), progress.GetFulFilledObjectives(stage), progress.GetAllFulFilledObjectivesCount(),
            progress.GetPreviousWorld(world), progress.GetLatestAvailableStage(), progress.SelectLatestAvailableStage(), progress.GetNextStage(false));
        // The array has three slots that may hold null, so an objective that was not fulfilled can
        // leave its slot empty.
        progress.UpdateFulFilledObjectives(stage, new StageObjective?[3]);
        progress.SelectNextLevel(true);
        _ = (progress.VolatileData.InstantStartLevel, progress.VolatileData.EndlessMode, progress.VolatileData.CurrentStage);
        var session = progress.CurrentSession!;
        // Generic objectives are read through an index, the same kind of number an objective holds
        // in GenericObjectiveIndex.
        _ = (session.DmgTaken, session.Coins, session.KillCount, session.FuelCollectablesCollected, session.FuelCollected, session.LandedOnHiddenPlatform, session.CollectableInfos, session.GetGenericObjectiveValue(0));
    }

    [Fact]
    public void GameRules()
    {
        Assert.NotNull((Func<GameController, VellGameProgress, StageInfo, WorldInfo, StageProgress, Item, Component, Task>)GameRulesCalls);

        // A layer value is the engine layer + 1, and its mask bit is the engine layer's.
        foreach (var layer in new[] { Layers.Water, Layers.Character, Layers.Ground, Layers.Enemies, Layers.OnlyPlayer, Layers.DeadShit })
        {
            // The shift by one keeps 0 free for a value that names no layer. A layer value of 5,
            // for example, stands for engine layer 4 and mask 16. The loop checks the way there
            // and back for six layers.
            int engineLayer = (int)layer - 1;
            Assert.Equal(layer, engineLayer.ToLayers());
            Assert.Equal(engineLayer, layer.ToInt());
            Assert.Equal(1 << engineLayer, layer.ToLayerMask());
            // The object carries the engine number while the question is asked with the layer
            // value, so a missing shift by one would show up here.
            var go = new GameObject("Layered") { Layer = engineLayer };
            Assert.True(go.Transform.IsInLayer(layer));
            // The mask holds just this one layer, so taking it out must clear its bit.
            Assert.False(((LayerMask)layer.ToLayerMask()).RemoveLayer(layer).IsInMask(engineLayer));
        }

        // The objectives' copies keep kind, value and difficulty, and describe themselves in words.
        var objective = new StageObjective { ObjectiveType = ObjectiveType.TimeAttack, Value = 30, HardMode = true, GenericObjectiveIndex = 2 };
        // The source has a generic index of 2, so that the 0 expected in the copy shows that the
        // index is not carried over.
        var copy = objective.Copy();
        Assert.Equal((ObjectiveType.TimeAttack, 30f, true, 0), (copy.ObjectiveType, copy.Value, copy.HardMode, copy.GenericObjectiveIndex));
        // The wording contains the value 30, so the text is built from the objective's data. The
        // next check uses one whose value is left at its default.
        Assert.Equal("Finish within 30 seconds", objective.ToString());
        Assert.Equal("Finish without refuelling", new StageObjective { ObjectiveType = ObjectiveType.MaxRefuel }.ToString());
    }

    // Compiled, never run: the pilot's and the level flow's members as the callers use them.
    static async Task PilotAndStageCalls(Character pilot, CharacterFollowCamera follow, OrthoTransition transition, SoundFadeOut fading, Sound sound,
        LandingPlatform platform, StageInfo stage)
    {
        _ = (pilot.Companion, pilot.Rigidbody, pilot.Transform, pilot.BarrierIFramesActive, pilot.Enabled, Character.DebugUnlimitedFuel);
        // Simulated must be writable, unlike the members in the tuple above, which are just read.
        pilot.Simulated = true;
        pilot.ShowBoostCircle(System.Numerics.Vector2.UnitX);
        pilot.SwitchWeapon();
        _ = (follow.CharacterTransform, follow.CharacterOffset, follow.OrthoTransition);
        // The flag is passed by position, so callers depend on there being a single bool here.
        follow.FollowDampened(true);
        _ = transition.TransitionOutDuration;
        transition.ZoomIn(1f);
        transition.SetTransitionToInPosition();
        transition.SetTransitionToOutPosition();
        transition.SetupTransitionIn();
        // These are joined with += and not with AddListener, so they must stay delegates or C#
        // events with one argument.
        transition.TransitioningIn += _ => { };
        transition.TransitioningOut += _ => { };
        _ = (DamageType.Default, DamageType.Fire, DamageType.Lightning, DamageType.Poison, DamageType.Barrier, DamageType.Electro);
        sound.Play();
        sound.Stop();
        _ = sound.Volume;
        fading.Play();
        fading.Stop();
        // The sound is chosen by kind instead of by clip. The kind's number is checked in the test
        // below.
        SoundsLibrary.OneShotRandomSound(System.Numerics.Vector2.Zero, SoundsLibrary.Type.Explosion, true);
        // The info can be created without arguments, and the next line reads what a collected
        // upgrade part tells about itself.
        var info = new UpgradePartCollectableInfo();
        _ = (info.CollectableType, info.UniqueId, info.ItemType, info.ItemPart, info.ItemId, info.Quality);
        _ = (Item.Parts.Tank, Item.Parts.Jet, Item.Parts.Controller, Item.Parts.Helmet, Item.Parts.Body, Item.Parts.Pants, Item.Parts.Casing, Item.Parts.Optics, Item.Parts.Processor, Item.Parts.Skin, Item.Parts.Exhaust);
        _ = (CollectableType.UpgradePart, CollectableType.Currency, CollectableType.Fuel, CollectableType.Repair, CollectableType.CurrencyChest, CollectableType.EnergyCell);
        _ = platform.TransitionTransform;
        _ = LevelBase.SpawnsContainer;
        var controller = StageController.Instance!;
        // Loading is awaited, while ResetProgress and StageReady below are called without waiting.
        await controller.LoadLevel(stage);
        _ = (controller.CurrentStage!.ShowUIOnReady, controller.Progress);
        controller.ResetProgress();
        controller.StageReady();
        var manager = StageManager.Instance;
        // StagesForWorld takes the index of a world in Worlds, as the run-time check below
        // confirms for index 0.
        _ = (manager.Worlds, manager.StagesForWorld(0), manager.IsFinalLevel(stage));
    }

    [Fact]
    public void PilotAndStageFlow()
    {
        Assert.NotNull((Func<Character, CharacterFollowCamera, OrthoTransition, SoundFadeOut, Sound, LandingPlatform, StageInfo, Task>)PilotAndStageCalls);

        // Stored kinds keep their numbers.
        Assert.Equal([0, 1, 2, 3, 4, 5], new[] { DamageType.Default, DamageType.Fire, DamageType.Lightning, DamageType.Poison, DamageType.Barrier, DamageType.Electro }.Select(d => (int)d));
        // The members are listed by name and compared with 0 to 5 in order. Inserting a kind in
        // the middle would shift the later numbers, and stored values would then be read as a
        // different kind.
        Assert.Equal([0, 1, 2, 3, 4, 5], new[] { CollectableType.UpgradePart, CollectableType.Currency, CollectableType.Fuel, CollectableType.Repair, CollectableType.CurrencyChest, CollectableType.EnergyCell }.Select(c => (int)c));
        Assert.Equal([0, 1, 2, 3, 4], new[] { Quality.None, Quality.Common, Quality.Rare, Quality.Epic, Quality.Legendary }.Select(q => (int)q));
        // Checked on its own because a single kind of sound is named here; its number must stay 4.
        Assert.Equal(4, (int)SoundsLibrary.Type.Explosion);

        // The last stage of the last world with no way on is the final one; the first stage is not.
        var manager = StageManager.Instance;
        // The index ^1 takes the last element, so the list of worlds must not be empty. The same
        // holds for the stages in the next line.
        var lastWorld = manager.Worlds[^1];
        var last = lastWorld.StageInfos[^1];
        // The expected value is worked out from the stage's own links, so the check holds whether
        // or not the loaded data gives the last stage a way on.
        Assert.Equal(last.NextStage == null && last.HiddenStage == null, manager.IsFinalLevel(last));
        // Confirms that the first stage leads somewhere, which is the reason it can't be the final
        // one in the next check.
        Assert.NotNull(manager.Worlds[0].StageInfos[0].NextStage);
        Assert.False(manager.IsFinalLevel(manager.Worlds[0].StageInfos[0]));
        // The same list object is returned, not a copy, so a change made through one would show in
        // the other.
        Assert.Same(manager.Worlds[0].StageInfos, manager.StagesForWorld(0));
    }

    // Compiled, never run: the members of the device, audio, text and tab pieces the scenes call.
    static void DeviceAndPanelCalls(SampleCutter cutter, AudioSource source, Tarnwick.CanvasChangeReporter reporter, Tarnwick.OrientationToggle toggle,
        Tarnwick.ImageFader fader, Tarnwick.TypeWritingText writer, TextLabel label, Tarnwick.Navigation.TabBar bar, Item item)
    {
        var helper = InputDeviceHelper.Instance!;
        // Lists the four schemes callers tell apart. Their numbers are checked in the test below.
        _ = helper.CurrentScheme is ControlScheme.Other or ControlScheme.Touch or ControlScheme.KeyboardMouse or ControlScheme.GamePad;
        helper.ControlSchemeChanged += _ => { };
        // Samples are looked up by name and the result can be null, so the caller asserts that the
        // name exists.
        var sample = cutter.GetSample("chatter")!;
        sample.Preload();
        sample.PlayRandom(source, true);
        sample.Stop();
        reporter.CanvasChanged!.AddListener(_ => { });
        // The reporter is assigned from outside, so this member needs to be writable.
        toggle.canvasChangeReporter = reporter;
        _ = fader.Fade();
        // The text is given together with the label it is written to, and Skip and the state flags
        // belong to the writer and not to the returned value.
        _ = writer.AnimateText(label, "text");
        writer.Skip();
        _ = (writer.Running, writer.Done, writer.timeBtwnChars);
        _ = bar.Tabs;
        bar.SelectNextTab();
        bar.SelectPreviousTab();
        // A tab can be selected by name as well as by moving one forward or back.
        bar.SetSelected("tab");
        var equipment = EquipmentManager.Instance;
        _ = (equipment.Jetpacks, equipment.Armor, equipment.Companions, equipment.Skins, equipment.Exhausts, equipment.NewItems, equipment.HasAvailableUpgrades);
        _ = equipment.GetItem("id", ItemType.Jetpack);
        // The generic forms find the item by its C# type where the call above needs an ItemType
        // value. GetEquippedItem takes no id at all.
        _ = equipment.GetPlayerItem<JetpackItem>("id");
        _ = equipment.GetEquippedItem<JetpackItem>();
        equipment.UpgradeAvailabilityChanged += _ => { };
        // An item is equipped by its kind and a number, while the stat selection below identifies
        // it by kind and id.
        equipment.Equip(ItemType.Jetpack, 0, true);
        equipment.UpdateItemStatSelection(ItemType.Jetpack, "id", 0, 1);
        equipment.ConfirmCollectable(new UpgradePartCollectableInfo());
    }

    /// <summary>
    /// The scheme numbers 1, 2, 4 and 8 are single bits, so schemes can be combined in one value:
    /// Touch with GamePad is 2 + 8 = 10. For the refused kind the exact message is compared, so
    /// rewording it breaks the test.
    /// </summary>
    [Fact]
    public void DevicesAudioTextAndTabs()
    {
        Assert.NotNull((Action<SampleCutter, AudioSource, Tarnwick.CanvasChangeReporter, Tarnwick.OrientationToggle, Tarnwick.ImageFader, Tarnwick.TypeWritingText,
            TextLabel, Tarnwick.Navigation.TabBar, Item>)DeviceAndPanelCalls);
        // The schemes are flags of their stored numbers.
        Assert.Equal([1, 2, 4, 8], new[] { ControlScheme.Other, ControlScheme.Touch, ControlScheme.KeyboardMouse, ControlScheme.GamePad }.Select(c => (int)c));
        // Equipping a kind that is none is refused with the stated text.
        Assert.Equal("Cannot equip equipment of type UNKNOWN", Assert.ThrowsAny<Exception>(() => EquipmentManager.Instance.Equip(ItemType.Unknown, 0, false)).Message);
    }
}
