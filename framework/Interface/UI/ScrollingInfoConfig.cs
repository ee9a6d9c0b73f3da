/*
 * Carries the settings of one floating text by value, so each holder can change its copy without
 * affecting others.
 */
using System.Numerics;
using Engine;

namespace Tarnwick;

/// <summary>One appearance of a floating text: template, colour, drift, duration, content and start position.</summary>
[Serializable]
public struct ScrollingInfoConfig
{
    public int PrefabIndex;
    public Color Color;
    public ScrollingInfoDirection Direction;
    public float Distance;
    public float Duration;
    public string? Content;
    public Vector2 Position;

    public ScrollingInfoConfig(int prefabIndex, Color color, ScrollingInfoDirection direction, float distance, float duration)
    {
        PrefabIndex = prefabIndex;
        Color = color;
        Direction = direction;
        Distance = distance;
        Duration = duration;
        // Content and position belong to a single showing; showScrollingInfo fills both in, and
        // null content is displayed as empty text.
        Content = null;
        Position = Vector2.Zero;
    }

    public readonly ScrollingInfoConfig Clone() => this;
}
