using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A small item view that reports its clicks with its index.</summary>
public class WorkbenchItemSelectButton : WorkbenchItemView
{
    public UIButton? button;
    public int Index;
    public event Action<WorkbenchItemSelectButton>? Clicked;

    readonly Action<UIButton> click;

    public WorkbenchItemSelectButton() => click = onClick;

    protected override void Start()
    {
        if (button != null) button.OnClick.AddListener(click);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.OnClick.RemoveListener(click);
    }

    void onClick(UIButton source) => Clicked?.Invoke(this);
}

/// <summary>The workbench's upgrade area; scenes point at it.</summary>
public class WorkbenchItemUpgradeView : Behaviour;

/// <summary>One part of the workbench's upgrade area; scenes point at it.</summary>
public class WorkbenchItemUpgradePart : Behaviour;
