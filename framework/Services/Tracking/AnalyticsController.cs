using Engine;

namespace Tarnwick;

/// <summary>The place of an analytics service; this build starts none.</summary>
public class AnalyticsController : Behaviour
{
    public static void InitStepOne() { }
}
