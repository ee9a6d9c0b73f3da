namespace Vell;

/// <summary>The copy of an energy cell (its picture is the template's); it flies into the backpack and stays there.</summary>
public class UIEnergyCellCollectable : UICollectable
{
}
