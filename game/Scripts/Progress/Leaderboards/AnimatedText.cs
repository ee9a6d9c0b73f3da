using System.Collections;
using Engine;

namespace Pellwick;

/// <summary>
/// A waiting text that grows: the translation bare, then with one, two and three side characters on each side,
/// one frame per <see cref="animationSpeed"/> seconds of game time, round and round (backwards when reversed).
/// The frames are built on the first enable.
/// </summary>
public class AnimatedText : Behaviour
{
    public TextLabel? textMesh;
    public string localizationKey = "";
    public string leftCharacter = ".";
    public string rightCharacter = ".";
    public bool reversed;
    public float animationSpeed = 0.5f;
    string[]? strings;
    Routine? loop;

    /// <summary>The four frames, once built.</summary>
    public IReadOnlyList<string>? Frames => strings;

    public static string[] BuildFrames(string text, string left, string right)
    {
        var frames = new string[4];
        for (int i = 0; i < 4; i++)
            frames[i] = string.Concat(Enumerable.Repeat(left, i)) + text + string.Concat(Enumerable.Repeat(right, i));
        return frames;
    }

    protected override void OnEnable()
    {
        strings ??= BuildFrames(Vell.Localization.TranslateOrTerm(localizationKey), leftCharacter, rightCharacter);
        loop ??= StartRoutine(animate());
    }

    protected override void OnDisable()
    {
        if (loop != null) StopRoutine(loop);
        loop = null;
    }

    IEnumerator animate()
    {
        int frame = reversed ? 3 : 0;
        while (true)
        {
            if (textMesh != null) textMesh.Text = strings![frame];
            yield return new WaitSeconds(animationSpeed, unscaled: false);
            frame = reversed ? (frame + 3) % 4 : (frame + 1) % 4;
        }
    }
}
