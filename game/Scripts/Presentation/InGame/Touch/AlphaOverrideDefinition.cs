namespace Vell;

/// <summary>An event-bus key and the idle alpha a touch graphic takes when it is posted.</summary>
public class AlphaOverrideDefinition
{
    public string EventKey = "";
    public float AlphaOverride;
}
