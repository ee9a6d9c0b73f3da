using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>A text shown in a bubble at a place in the world; the bubble has its own text element.</summary>
public class SpeechBubble : DialogueBase
{
    public Sprite? bubble;
    public Sprite? outlet;

    /// <summary>The element the bubble writes its text in.</summary>
    public TextLabel? text;

    public override TextLabel? label => text.OrNull();

    public IEnumerator Show(string text, Vector3 position)
    {
        Transform.Position = position;
        return Show(text);
    }
}
