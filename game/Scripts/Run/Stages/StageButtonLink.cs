using Engine;

namespace Vell;

/// <summary>The dotted path between two stage buttons: white while it leads somewhere open, greyed otherwise.</summary>
public class StageButtonLink : Behaviour
{
    public static Color DisabledTint = new(0.5f, 0.5f, 0.5f, 1f);

    public List<Image> dots = new();
    [Serialize] bool _enabled = true;

    public new bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled) return;
            _enabled = value;
            update();
        }
    }

    /// <summary>Takes every active image below the link as its dots.</summary>
    public void UpdateDots() => dots = new List<Image>(GetComponentsInChildren<Image>());

    void update()
    {
        var tint = _enabled ? Color.White : DisabledTint;
        foreach (var dot in dots)
            if (dot != null) dot.Color = tint;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => DisabledTint = new Color(0.5f, 0.5f, 0.5f, 1f);
}
