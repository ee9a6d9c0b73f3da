using Engine;

namespace Vell;

/// <summary>A text label that shows the translation of <see cref="Term"/>, written when enabled and whenever the term changes.</summary>
public class LocalizedLabel : Behaviour
{
    public TextLabel? label;
    [Serialize("Term")] string term = "";

    public string Term
    {
        get => term;
        set
        {
            term = value ?? "";
            apply();
        }
    }

    protected override void OnEnable() => apply();

    void apply()
    {
        if (label == null) label = GetComponent<TextLabel>();
        if (label != null) label.Text = Localization.TranslateOrTerm(term);
    }
}
