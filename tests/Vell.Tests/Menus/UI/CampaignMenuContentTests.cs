/*
 * Looks up the maps, templates, scenes, notices and shader that the main menu takes from the
 * content, without stepping a frame. One test walks the worlds of StageManager and names the
 * world, stage or address that is missing; the other builds the roots of MainMenu and searches
 * them, then follows each lock notice from its id to its view and its translated texts.
 */
using Engine;
using Engine.ContentSystem;
using Engine.Rendering;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>What the main menu needs of the content, for every world of the campaign.</summary>
public sealed class CampaignMenuContentTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryWorldHasAStageMapABackgroundAndASceneThatShowsIt()
    {
        var worlds = StageManager.Instance.Worlds;
        Assert.NotEmpty(worlds);
        foreach (var world in worlds)
        {
            var map = world.WorldPrefab;
            Assert.True(map != null, $"the world '{world.Name}' has no stage map");
            // The map must point back to its own world; one copied from another world with its
            // WorldInfo left as it was fails here.
            Assert.Equal(world, map.WorldInfo);
            // Inactive buttons count too. The check runs one way: a stage without a button fails,
            // a button for a stage outside this world does not.
            var onMap = map.GetComponentsInChildren<StageButton>(includeInactive: true).Select(b => b.StageInfo!.Id).ToHashSet();
            foreach (var stage in world.StageInfos) Assert.True(onMap.Contains(stage.Id), $"the map of '{world.Name}' has no button for '{stage.Id}'");
            Assert.NotNull(map.FirstStageButton);
            Assert.NotNull(map.LastStageButton);

            string address = MenuBackgroundController.AddressFor(world);
            Assert.True(Content.HasTemplate(address), $"no template '{address}'");
            Assert.NotNull(Content.LoadTemplate(address).GetComponent<MenuBackground>());
            Assert.True(Content.HasScene(Content.Root, address), $"no scene '{address}' to see the background alone");
        }
    }

    [Fact]
    public void TheMainMenuHasItsCameraExitAndTheLockNoticesTheirViews()
    {
        var roots = Content.BuildSceneRoots("MainMenu");
        // The camera exit may sit at any depth, even inactive, while the background controller
        // below has to be on a root object itself.
        Assert.Contains(roots.SelectMany(r => r.GetComponentsInChildren<Transform>(includeInactive: true)), t => t.GameObject.Tag == Tags.CameraExit);
        Assert.Contains(roots, r => r.GetComponent<MenuBackgroundController>() != null);
        foreach (var id in new[] { MenuStageSelection.LevelLockedConsecutiveId, MenuStageSelection.LevelLockedStarsId })
        {
            var notice = NotificationController.NotificationEditor!.NotificationForId(id);
            Assert.NotNull(notice);
            var view = Content.LoadTemplate(notice.ResourceName!).GetComponent<LevelLockedNotificationView>();
            Assert.NotNull(view);
            Assert.NotEmpty(view.CancelButtons);
            Assert.NotEmpty(Localization.Translate(view.titleTerm));
            Assert.NotEmpty(Localization.Translate(view.messageTerm));
        }
        var shader = Shader.Find("Custom/StageButton")!;
        // The names come from StageButton, so renaming a property in the shader alone fails here.
        Assert.True(shader.HasProperty(StageButton.GrayScaleProperty));
        Assert.True(shader.HasProperty(StageButton.BrightnessProperty));
    }
}
