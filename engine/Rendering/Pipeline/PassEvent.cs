namespace Engine.Rendering.Pipeline;

/// <summary>
/// When a pass runs within one camera's rendering. Passes run in event order; passes of one event keep the
/// order they were enqueued in. The values leave room for offsets (an event + 1 runs just after it).
/// </summary>
public enum PassEvent
{
    BeforeRendering = 0,
    BeforeOpaques = 250,
    AfterOpaques = 300,
    BeforeTransparents = 450,
    AfterTransparents = 500,
    BeforePostProcessing = 550,
    AfterPostProcessing = 600,
    AfterRendering = 1000,
}
