using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Vell;

/// <summary>Shows a line in the dialogue box, translated when its key has a text, and waits until it has been read.</summary>
public class DialogueNode : BaseNode
{
    public string description = "";
    public string localizationKey = "";
    public Dialogue? dialogue;
    public DialogueOptions options = new();

    /// <summary>The line's text in the current language; <see cref="description"/> when the key has none.</summary>
    public string Text => Localization.Translate(localizationKey) is { Length: > 0 } translated ? translated : description;

    /// <summary>An authoring aid: takes the English text of the key as the description.</summary>
    public void updateLocalization()
    {
        if (!string.IsNullOrEmpty(localizationKey) && Localization.Translate(localizationKey, "English") is { Length: > 0 } english) description = english;
    }

    public override IEnumerator Execute()
    {
        if (dialogue == null) yield break;
        yield return dialogue.Show(options with { Text = Text });
    }

    public override void Stop() => dialogue.OrNull()?.Stop();
}

/// <summary>Shows a text in a speech bubble, optionally with an animator's begin and end states around it.</summary>
public class SpeechBubbleNode : BaseNode
{
    public string text = "";
    public SpeechBubble? speechBubble;
    public bool usePositionWorld;
    public Vector3 positionWorld;
    public Animator? Animator;
    public string BeginState = "";
    public string EndState = "";

    public override IEnumerator Execute()
    {
        var bubble = speechBubble;
        if (bubble == null) yield break;
        var position = usePositionWorld ? positionWorld : bubble.Transform.Position;
        bubble.RemoveAfter = true;
        Animator.OrNull()?.Play(BeginState);
        yield return bubble.Show(Localization.TranslateOrTerm(text), position);
        Animator.OrNull()?.Play(EndState);
    }
}
