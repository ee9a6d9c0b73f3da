using Engine;
using Tarnwick;

namespace Vell;

/// <summary>The menu's coin counter, which slides in (its tween forward) and out (rewound) with the tabs.</summary>
public class CoinDisplay : SingletonBehaviour<CoinDisplay>
{
    public TweenAnchoredPosition? tween;
    public bool shown;

    public void Show()
    {
        if (shown) return;
        tween.OrNull()?.Begin();
        shown = true;
    }

    public void Hide()
    {
        if (!shown) return;
        tween.OrNull()?.Rewind();
        shown = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) ClearRegistration();
    }
}
