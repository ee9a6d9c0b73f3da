/*
 * Shows a world's name as the heading and gathers stage buttons under one container.
 */
using Engine;
using Engine.UI;

namespace Vell;

/// <summary>A titled list of stage entries of one world.</summary>
public class MenuStagesCollection : Behaviour
{
    public TextLabel? Title;
    public RectTransform? Container;

    public WorldInfo World
    {
        set
        {
            if (Title != null) Title.Text = value.Name;
        }
    }

    public void AddStage(MenuStageButton button)
    {
        // Keeps the button's local placement under the new parent; without a container, its parent
        // stays unchanged.
        if (Container != null) button.Transform.SetParent(Container, worldPositionStays: false);
    }
}
