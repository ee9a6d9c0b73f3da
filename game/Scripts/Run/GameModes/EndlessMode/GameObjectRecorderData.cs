using System.Numerics;

namespace Vell;

/// <summary>A recorded place and turn (degrees about the depth axis).</summary>
public struct GameObjectRecorderTransformData
{
    public float positionX;
    public float positionY;
    public float rotation;

    public GameObjectRecorderTransformData(float x, float y, float angle)
    {
        positionX = x;
        positionY = y;
        rotation = angle;
    }

    public readonly Vector2 Position => new(positionX, positionY);
}

/// <summary>One sample of a ghost recording: its time and the named transforms.</summary>
public class GameObjectRecorderData
{
    public const string Self = "self";

    public float timestamp;
    public Dictionary<string, GameObjectRecorderTransformData> transforms = new();

    public GameObjectRecorderData() { }

    public GameObjectRecorderData(float timestamp, string name, Vector2 position, float rotation)
    {
        this.timestamp = timestamp;
        transforms[name] = new GameObjectRecorderTransformData(position.X, position.Y, rotation);
    }
}
