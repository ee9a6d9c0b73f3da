using Engine;

namespace Tarnwick;

/// <summary>A label with the application version between a prefix and an optional suffix ("v.1.2-beta").</summary>
public class VersionTextMeshPro : Behaviour
{
    public string prefix = "v.";
    public string suffix = "";

    protected override void Start()
    {
        var label = GetComponent<TextLabel>();
        if (label == null) return;
        label.Text = string.IsNullOrEmpty(suffix) ? prefix + Application.Version : prefix + Application.Version + "-" + suffix;
    }
}
