/*
 * Selects render queues between two bounds that both count, so queue 2500 is in Opaque, 2501 in
 * Transparent and neither in both.
 */
namespace Engine.Rendering.Pipeline;

/// <summary>An inclusive range of material render queues.</summary>
public readonly record struct RenderQueueRange(int Min, int Max)
{
    public static RenderQueueRange All => new(0, 5000);
    public static RenderQueueRange Opaque => new(0, 2500);
    public static RenderQueueRange Transparent => new(2501, 5000);

    public bool Contains(int queue) => queue >= Min && queue <= Max;
}
