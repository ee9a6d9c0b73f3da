/*
 * Tests how the main controller is wired, from two sides. Three tests boot the game from the
 * repository's content and check that the template's controllers are the ones that the static
 * accessors and the hub return. The others build a WiringHub in code and check the singleton
 * registration, the lazily created services and their per-frame step.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

public sealed class MainControllerWiringTests
{
    [Fact]
    public void TheGamesTemplateSetsTheFrameRateSettlesTheLanguageAndHasPromotions()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = TestPaths.InRepository("content") });
        game.Step();

        Assert.True(MainControllerBase.Instance!.IsSetup);
        var application = DefaultMainController.Application;
        Assert.Same(game.Find<ApplicationController>(), application);
        // The engine's target follows the controller's own setting, and the template's value for
        // it is 60.
        Assert.Equal(application.FrameRate, Application.TargetFrameRate);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(string.IsNullOrEmpty(application.CurrentLanguage));
        Assert.Same(game.Find<PromotionController>(), DefaultMainController.Promo);
        // An unknown promotion gives null rather than an exception.
        Assert.Null(DefaultMainController.Promo.GetPromotionUrl("none"));
    }

    [Fact]
    public void TheGamesTemplateSetsTheObjectPoolAndTheEnemyProvider()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = TestPaths.InRepository("content") });
        game.Step();

        var hub = DefaultMainController.Instance!;
        Assert.Same(game.Find<ObjectPoolController>(), DefaultMainController.ObjectPool);
        Assert.Same(game.Find<EnemiesProvider>(), hub.EnemiesProvider);
        // The provider has no enemy to offer here, and gives an empty result rather than null even
        // with a boss asked for.
        Assert.Empty(hub.EnemiesProvider!.GetEnemies(new Range(0, 100), 100, addBoss: true));
        Assert.Null(hub.GetAssetForName("NoSuchAsset"));
    }

    [Fact]
    public void TheGamesTemplateHoldsThePeripheralServicesAndMakesTheQuestAndScheduleServicesOnce()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = TestPaths.InRepository("content") });
        game.Step();

        var hub = DefaultMainController.Instance!;
        Assert.IsType<InterstitialAdsController>(DefaultMainController.Ad);
        Assert.False(DefaultMainController.Ad!.IsReady());
        Assert.Same(game.Find<FacebookController>(), DefaultMainController.Facebook);
        Assert.Same(game.Find<LeaderboardController>(), DefaultMainController.Leaderboard);
        Assert.Same(game.Find<ItemsProvider>(), hub.ItemsController);
        Assert.Null(hub.ItemsController!.RandomItem(5, new Range(0, 3)));
        Assert.Same(game.Find<SocialNetworkController>(), hub.SocialNetworkController);
        Assert.Same(game.Find<UIController>(), hub.UIController);
        Assert.Same(game.Find<Ratings.RatingsController>(), DefaultMainController.Ratings);
        Assert.IsType<TrackerGA>(hub.Tracker);

        var quests = DefaultMainController.Quests;
        var schedule = DefaultMainController.Schedule;
        // The accessors create these services on first use, so a second read must give the same
        // instance.
        Assert.Same(quests, DefaultMainController.Quests);
        Assert.Same(schedule, DefaultMainController.Schedule);
        Assert.Equal(0, quests.AvailableQuests);
        // The schedule service works on the list in the progress record itself; with a copy, its
        // changes would not reach the save.
        Assert.Same(hub.ProgressController!.CurrentProgress!.Schedule.All, schedule.AllScheduled);
        Assert.Contains(schedule, hub.UpdatableServices);
        // The quest service does not ask to be stepped, so it must not be among the updatable
        // services.
        Assert.DoesNotContain(hub.UpdatableServices, s => ReferenceEquals(s, quests));
    }

    /// <summary>A hub built in code, without template: lazily created services and the per-frame step.</summary>
    sealed class WiringHub : MainController<DefaultGameProgress, DefaultGameSession, DefaultAchievementController, DefaultGameController>
    {
        /// <summary>
        /// Makes the inherited getService callable from a test, with a field that the test owns.
        /// </summary>
        public T Service<T>(ref T? field) where T : class, new() => getService(ref field);
        /// <summary>
        /// Runs the hub's frame step alone, so a measurement leaves out the rest of the engine's
        /// frame.
        /// </summary>
        public void StepServices() => Update();
    }

    [Fact]
    public void TheTypedHubIsTheSingletonRegistrationOfItsType()
    {
        using var game = TestGame.Create();
        var hub = new GameObject("hub").AddComponent<WiringHub>();
        Assert.Same(hub, WiringHub.Instance);
        Assert.Same(hub, MainControllerBase.Instance);
        // A hub of another game's types is not this game's hub.
        Assert.Null(BootMainController.Instance);

        // Clearing the base registration must clear the typed one too, so that the next hub can
        // take its place.
        MainControllerBase.ClearInstance();
        Assert.Null(WiringHub.Instance);
        var next = new GameObject("next").AddComponent<WiringHub>();
        Assert.Same(next, WiringHub.Instance);

        // Destroying the registered hub frees the registration at once, without a further frame.
        EngineObject.DestroyImmediate(next.GameObject);
        Assert.Null(WiringHub.Instance);
    }

    sealed class SteppedService : IUpdatableService
    {
        /// <summary>
        /// One entry per call, so a skipped or doubled step shows in the length of the list.
        /// </summary>
        public readonly List<(float Scaled, float Unscaled)> Steps = new();
        public void Update(float scaledDelta, float unscaledDelta) => Steps.Add((scaledDelta, unscaledDelta));
    }

    [Fact]
    public void ServicesThatAskToBeSteppedGetEveryFramesScaledAndUnscaledTime()
    {
        using var game = TestGame.Create(new TestGameOptions { FrameDelta = 0.25f });
        var hub = new GameObject("hub").AddComponent<WiringHub>();
        SteppedService? field = null;
        var service = hub.Service(ref field);
        // The second request must not add the service to the stepped list again, or each frame
        // would record two entries.
        Assert.Same(service, hub.Service(ref field));

        game.Step();
        // Frames last 0.25 s: a scale of 0.5 gives 0.125 s of scaled time and a scale of 0 gives
        // 0, while the unscaled time stays 0.25. The service is stepped even while the scale is 0.
        Time.TimeScale = 0.5f;
        game.Step();
        Time.TimeScale = 0;
        game.Step();

        Assert.Equal([(0.25f, 0.25f), (0.125f, 0.25f), (0f, 0.25f)], service.Steps);
    }

    [Fact]
    public void StepsAllocateNothing()
    {
        using var game = TestGame.Create();
        var hub = new GameObject("hub").AddComponent<WiringHub>();
        LazySilent? first = null, second = null;
        var stepped = hub.Service(ref first);
        // Two fields give two instances of the same type, so the count of 15 below belongs to the
        // first alone.
        hub.Service(ref second);
        // Five frames come first so that one-time work is not measured; with the ten direct steps
        // they make 15.
        game.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) hub.StepServices();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(15, stepped.Steps);
    }

    sealed class LazySilent : IUpdatableService
    {
        public int Steps;
        /// <summary>
        /// Counts without allocating, unlike SteppedService, whose list grows.
        /// </summary>
        public void Update(float scaledDelta, float unscaledDelta) => Steps++;
    }
}
