using Engine;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>A reaction to the click of the framework button (or a plain toolkit button) on the same object: a haptic preset.</summary>
public class ButtonAction : Behaviour
{
    public HapticTypes hapticType = HapticTypes.Selection;

    protected override void Start()
    {
        if (TryGetComponent<UIButton>(out var button)) button.OnClick.AddListener(_ => onPress());
        else if (TryGetComponent<Engine.UI.Controls.Button>(out var plain)) plain.OnClick.AddListener(onPress);
    }

    protected virtual void onPress()
    {
        if (hapticType != HapticTypes.None && PlatformServices.Instance != null) PlatformServices.Vibration.Haptic(hapticType);
    }
}
