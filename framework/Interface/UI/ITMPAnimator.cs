using System.Collections;

namespace Tarnwick;

/// <summary>Reveals a text in a label over time.</summary>
public interface ITMPAnimator
{
    /// <summary>A routine that puts <paramref name="text"/> into the label and reveals it.</summary>
    IEnumerator AnimateText(TextLabel textElement, string text);

    /// <summary>Makes a running reveal show everything at once.</summary>
    void Skip();

    /// <summary>True while a reveal runs.</summary>
    bool Running { get; }

    /// <summary>True once a reveal has finished.</summary>
    bool Done { get; }
}
