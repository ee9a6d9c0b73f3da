using System.Collections;
using Engine.UI;

namespace Tarnwick;

/// <summary>Reveals a text in a text element: the routine puts the text in and reveals it; <see cref="Skip"/> shows the rest at once.</summary>
public interface ITMPAnimator
{
    bool Running { get; }
    bool Done { get; }

    IEnumerator AnimateText(TextLabel textComponent, string text);

    void Skip();
}
