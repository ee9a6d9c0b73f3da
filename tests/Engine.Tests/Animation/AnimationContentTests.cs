/*
 * Loads controllers and clips from the animation fixture content and checks what comes back or
 * which error is thrown. The valid cases pin down lookup by short name or by path, the sharing of
 * loaded assets, and the data read into a clip. The invalid cases load deliberately broken files
 * and compare the start of the ContentException message, which has to lead with the file and the
 * JSON path of the mistake. The fixture creates the game with its content root before a test body
 * runs, which the static loads rely on.
 */
using Engine.Animation;
using Engine.Serialization;
using Xunit;
using Assets = Engine.ContentSystem.Content;

namespace Engine.Tests;

public class AnimationContentTests : AnimationFixture
{
    [Fact]
    public void ControllersAndClipsLoadByNameOrPathAndAreShared()
    {
        var flow = Assets.Load<AnimatorController>("flow");
        // Same instance, not just equal content: changing a loaded controller or clip, such as
        // adding an event, is seen by all who load it.
        Assert.Same(flow, Assets.Load<AnimatorController>("animation/flow"));
        Assert.Equal("flow", flow.Name);
        Assert.Equal(new[] { "loop1", "once", "lift" }, flow.AnimationClips.Select(c => c.Name));
        // A clip reached through its controller is the same object as the one loaded by path, so
        // there is one copy however it is found.
        Assert.Same(flow.AnimationClips[0], Assets.Load<AnimationClip>("clips/loop1"));
        Assert.True(Assets.Exists("clips/ticks"));
        Assert.False(Assets.Exists("clips/nothing"));

        var ticks = Assets.Load<AnimationClip>("ticks");
        Assert.True(ticks.Loop);
        Assert.Equal(1f, ticks.Length);
        // The last event sits exactly at the clip's length of 1 s, so an event on the end point is
        // kept.
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, ticks.Events.Select(e => e.Time));
        Assert.Equal(2, ticks.Events[2].IntParameter);
        // An event's object comes from content like a field's.
        Assert.Equal("anim/bar", Assert.IsType<Engine.Rendering.Sprite>(Assets.Load<AnimationClip>("swap").Events[0].ObjectReferenceParameter).Name);
    }

    /// <summary>
    /// The last row loads a controller that uses a broken clip: the message names the clip's file,
    /// where the mistake is, and not the controller's.
    /// </summary>
    [Theory]
    [InlineData("missing_clip", "animation/bad/missing_clip.controller.json: $.layers[0].states[1].clip: unknown clip 'lopo1' (did you mean 'loop1'?)")]
    [InlineData("missing_parameter", "animation/bad/missing_parameter.controller.json: $.layers[0].states[0].transitions[0].conditions[0][0]: unknown parameter 'Goo' (did you mean 'Go'?)")]
    [InlineData("missing_speed_parameter", "animation/bad/missing_speed_parameter.controller.json: $.layers[0].states[0].speedParameter: unknown parameter 'Rate'")]
    [InlineData("missing_state", "animation/bad/missing_state.controller.json: $.layers[0].any[0].to: unknown state 'b' in layer 'Base'")]
    [InlineData("missing_default", "animation/bad/missing_default.controller.json: $.layers[0].default: unknown state 'idle'")]
    [InlineData("wrong_mode", "animation/bad/wrong_mode.controller.json: $.layers[0].states[0].transitions[0].conditions[0][1]: 'Greater' does not test a Trigger parameter")]
    [InlineData("never_fires", "animation/bad/never_fires.controller.json: $.layers[0].states[0].transitions[0]: a transition without an exit time needs a condition")]
    [InlineData("uses_bad_clip", "animation/bad/unknown_property.clip.json: $.curves[0].property: Transform has no float, int or bool member 'LocalPositon.x'")]
    public void BadControllersNameTheFileAndJsonPath(string name, string message)
    {
        var ex = Assert.Throws<ContentException>(() => Assets.Load<AnimatorController>(name));
        // Only the start is compared, so a row may leave out the tail, as the last one stops
        // before "a curve can drive". The full message is passed along to show on failure.
        Assert.True(ex.Message.StartsWith(message, StringComparison.Ordinal), ex.Message);
    }

    [Theory]
    [InlineData("unknown_property", "animation/bad/unknown_property.clip.json: $.curves[0].property: Transform has no float, int or bool member 'LocalPositon.x' a curve can drive (did you mean 'LocalPosition.x'?)")]
    [InlineData("unknown_sprite", "animation/bad/unknown_sprite.clip.json: $.sprites[0].keys[1][1]: unknown asset 'anim/nope'")]
    public void BadClipsNameTheFileAndJsonPath(string name, string message)
    {
        var ex = Assert.Throws<ContentException>(() => Assets.Load<AnimationClip>(name));
        Assert.True(ex.Message.StartsWith(message, StringComparison.Ordinal), ex.Message);
    }
}
