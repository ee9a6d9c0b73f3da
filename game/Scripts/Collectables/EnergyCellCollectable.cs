using Engine;

namespace Vell;

/// <summary>An energy cell of a stage: collecting it raises <see cref="Collected"/> and hides its object.</summary>
public class EnergyCellCollectable : Behaviour
{
    public event Action<EnergyCellCollectable>? Collected;

    public void Collect()
    {
        Collected?.Invoke(this);
        GameObject.SetActive(false);
    }
}
