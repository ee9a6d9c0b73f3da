using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>The sides of a dialogue box, as flags.</summary>
[Flags]
public enum DialogueCharacter
{
    None = 1,
    Left = 2,
    Right = 4,
    Both = 6,
}

/// <summary>How one side looks for one line.</summary>
[Serializable]
public struct CharacterOptions
{
    /// <summary>The side shows its projector image instead of its portrait.</summary>
    public bool IsProjector;

    /// <summary>The image's sprite; none keeps the current one.</summary>
    public Sprite? Sprite;

    /// <summary>The side's text colour; (0, 0, 0, 0) takes the box's default.</summary>
    public Color TextColor;
}

/// <summary>One line of a dialogue box.</summary>
[Serializable]
public struct DialogueOptions
{
    public DialogueCharacter Characters;
    public DialogueCharacter ActiveCharacter;
    public CharacterOptions ActiveCharacterOptions;
    public CharacterOptions PassiveCharacterOptions;
    public bool RemoveAfter;
    public string Text;
    public SampleCutter? SlicedClips;
    public string ClipName;
    public bool RandomPitch;

    public DialogueOptions()
    {
        Characters = DialogueCharacter.Both;
        ActiveCharacter = DialogueCharacter.Left;
        Text = "";
        ClipName = "";
    }

    public readonly SlicedAudioClip? SlicedChatter => SlicedClips.OrNull()?.GetSample(ClipName);
}
