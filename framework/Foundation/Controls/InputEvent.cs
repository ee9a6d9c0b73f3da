using System.Numerics;
using Engine;

namespace Tarnwick.Controls;

/// <summary>A stick value: the shaped value, then the raw one.</summary>
[Serializable]
public class InputEvent : SceneEvent<Vector2, Vector2>
{
}
