/*
 * Types a text out by raising the label's visible character limit one step at a time inside a
 * coroutine. Skip only sets a flag, which the loop reads after its current wait.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tarnwick;

/// <summary>Reveals a text character by character on game time; <see cref="Skip"/> shows the rest at the next step.</summary>
public class TypeWritingText : Behaviour, ITMPAnimator
{
    public float timeBtwnChars = 0.05f;
    public float timeBtwnWords;
    bool skip;

    public bool Finished { get; set; }
    public bool Running { get; private set; }
    public bool Done { get; private set; }

    public void Skip() => skip = true;

    public IEnumerator AnimateText(TextLabel textComponent, string text)
    {
        // Clears a Skip made before the routine's first step.
        skip = false;
        Running = true;
        Done = false;
        textComponent.Text = text;
        int length = textComponent.CharacterCount;
        // Three characters show 0, 1, then 2 of them, and the line below the loop reveals the
        // last.
        for (int visible = 0; visible < length && !skip; visible++)
        {
            textComponent.MaxVisibleCharacters = visible;
            yield return Wait.Seconds(timeBtwnChars);
        }
        textComponent.MaxVisibleCharacters = -1;
        Running = false;
        Done = true;
    }
}
