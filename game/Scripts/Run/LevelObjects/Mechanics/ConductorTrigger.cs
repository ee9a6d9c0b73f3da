using Engine;
using Engine.Tilemaps;

namespace Vell;

/// <summary>A switch or panel that tints its wiring tiles green while it powers something and red while it does not.</summary>
public class ConductorTrigger : Behaviour
{
    public Tilemap? conductorTilemap;
    public Color inactiveColor = new(1f, 0f, 0f, 1f);
    public Color activeColor = new(0f, 1f, 0f, 1f);
    public bool active;

    public void updateConductor(bool active)
    {
        this.active = active;
        if (conductorTilemap != null) conductorTilemap.Color = active ? activeColor : inactiveColor;
    }
}
