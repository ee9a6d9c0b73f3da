using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Particles;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>Invokes its scene event.</summary>
public class ActionNode : BaseNode
{
    public SceneEvent Action = new();

    public override IEnumerator Execute()
    {
        Action.Invoke();
        yield break;
    }
}

/// <summary>Sets an object active or inactive.</summary>
public class ActivationNode : BaseNode
{
    public GameObject? target;
    public bool active;

    public override IEnumerator Execute()
    {
        target.OrNull()?.SetActive(active);
        yield break;
    }
}

/// <summary>Enables or disables a component.</summary>
public class EnableNode : BaseNode
{
    public Behaviour? target;
    public bool enabled;

    public override IEnumerator Execute()
    {
        if (target != null) target.Enabled = enabled;
        yield break;
    }
}

/// <summary>Sets a trigger of an animator.</summary>
public class AnimatiorTriggerNode : BaseNode
{
    public Animator? Animator;
    public string TriggerName = "";

    public override IEnumerator Execute()
    {
        Animator.OrNull()?.SetTrigger(TriggerName);
        yield break;
    }
}

/// <summary>Switches a particle system's emission on or off.</summary>
public class ParticlesNode : BaseNode
{
    public ParticleSystem? particleSystem;
    public bool active;

    public override IEnumerator Execute()
    {
        if (particleSystem != null) particleSystem.Emission.Enabled = active;
        yield break;
    }
}

/// <summary>Gives a post-processing volume another profile.</summary>
public class PostEffectNode : BaseNode
{
    public Engine.Rendering.Post.Volume? volume;
    public Engine.Rendering.Post.VolumeProfile? volumeProfile;

    public override IEnumerator Execute()
    {
        if (volume != null) volume.Profile = volumeProfile;
        yield break;
    }
}

/// <summary>Plays a clip once through the pooled effect sources.</summary>
public class SoundNode : BaseNode
{
    public AudioClip? audioClip;

    public override IEnumerator Execute()
    {
        if (audioClip != null) AudioSourceCache.OneShotSound(audioClip, 1f, 1f, AudioSourceCache.Mixer.SFX);
        yield break;
    }
}

/// <summary>Switches the input to another action map.</summary>
public class InputActionMapNode : BaseNode
{
    public ActionMap actionMap;

    public override IEnumerator Execute()
    {
        InputController.Instance.OrNull()?.SwitchToActionMap(actionMap);
        yield break;
    }
}

/// <summary>Loads a chatter sample's sound ahead of use.</summary>
public class PreloadNode : BaseNode
{
    public SampleCutter? SlicedClips;
    public string ClipName = "";

    public SlicedAudioClip? SlicedChatter => SlicedClips.OrNull()?.GetSample(ClipName);

    public override IEnumerator Execute()
    {
        SlicedChatter?.Preload();
        yield break;
    }
}

/// <summary>Chooses where a landing platform's transition leads.</summary>
public class TransitionSelectionNode : BaseNode
{
    public LandingPlatform? platform;
    public Transform? transitionTransform;

    public override IEnumerator Execute()
    {
        if (platform != null) platform.TransitionTransform = transitionTransform;
        yield break;
    }
}

/// <summary>Points the follow camera at another target.</summary>
public class CameraTargetNode : BaseNode
{
    public System.Numerics.Vector2 cameraOffset = new(0f, 2f);
    public Transform? cameraFollowTarget;

    public override IEnumerator Execute()
    {
        var camera = MainController.Game.OrNull()?.CharacterFollowCamera.OrNull();
        if (camera != null)
        {
            camera.CharacterTransform = cameraFollowTarget;
            camera.CharacterOffset = cameraOffset;
        }
        yield break;
    }
}

/// <summary>Shows the in-game display, animated.</summary>
public class ShowInGameUINode : BaseNode
{
    public override IEnumerator Execute()
    {
        MainController.Game.OrNull()?.UIController.OrNull()?.Show(true);
        yield break;
    }
}

/// <summary>Shows the display, starts the run unless told not to, and hands the input to flying.</summary>
public class StartGameNode : BaseNode
{
    public bool callStartLevel = true;

    public override IEnumerator Execute()
    {
        var game = MainController.Game.OrNull();
        game?.UIController.OrNull()?.Show(true);
        if (callStartLevel) game?.StartLevel();
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.InGame);
        yield break;
    }
}

/// <summary>Plays a world's music or given settings; nothing when neither is there.</summary>
public class MusicNode : BaseNode
{
    public int worldId = -1;
    public bool bossMusic;
    public bool startOnLoopStart;
    public Music.Settings? musicSetting;

    public override IEnumerator Execute()
    {
        var settings = musicSetting;
        if (worldId >= 0)
        {
            var worlds = StageManager.Instance.Worlds;
            settings = worldId < worlds.Count ? worlds[worldId].MusicSettings : null;
        }
        if (settings != null) Audio.Instance.OrNull()?.Music.OrNull()?.PlayMusic(settings, startOnLoopStart);
        yield break;
    }
}

/// <summary>Hands the pilot to the player or takes it away: the input, and the pilot's physics or the pilot itself.</summary>
public class CharacterActivationNode : BaseNode
{
    public bool active;
    public bool onlyPhysics;
    public Transform? cameraFollowTarget;
    public System.Numerics.Vector2 cameraOffset = new(0f, 2f);

    public override IEnumerator Execute()
    {
        var game = MainController.Game.OrNull();
        if (game == null) yield break;
        var handler = game.InputHandler;
        if (handler != null) handler.Enabled = active;
        var character = game.PlayerCharacter.OrNull();
        if (character == null) yield break;
        if (onlyPhysics)
        {
            character.Simulated = active;
            yield break;
        }
        character.GameObject.SetActive(active);
        character.Companion.OrNull()?.GameObject.SetActive(active);
        var camera = game.CharacterFollowCamera.OrNull();
        if (camera != null)
        {
            if (active) camera.CharacterTransform = character.Transform;
            else if (cameraFollowTarget != null) camera.CharacterTransform = cameraFollowTarget;
            camera.CharacterOffset = cameraOffset;
        }
    }
}

/// <summary>Stands in for a node that a replacement graph leaves out.</summary>
public class ReplaceNode : BaseNode
{
}

/// <summary>A note for the graph's author; does nothing.</summary>
public class DebugNode : BaseNode
{
    public string Message = "";
}
