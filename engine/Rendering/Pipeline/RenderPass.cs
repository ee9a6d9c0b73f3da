namespace Engine.Rendering.Pipeline;

/// <summary>
/// One step of a camera's rendering, enqueued by a feature for one camera and frame. Per camera the pipeline
/// calls OnCameraSetup and Configure on every queued pass, then binds each pass's target (the camera colour
/// unless <see cref="ConfigureTarget"/> named another), clears it when asked and calls Execute in event
/// order, then OnCameraCleanup. The target and clear settings hold until changed.
/// </summary>
public abstract class RenderPass
{
    /// <summary>When the pass runs. New passes run after the opaque draws.</summary>
    public PassEvent PassEvent { get; set; } = PassEvent.AfterOpaques;

    public PassInput Input { get; private set; }

    /// <summary>The target bound before Execute; the camera colour until set.</summary>
    public TargetRef ColorTarget { get; private set; } = TargetRef.CameraColor;

    public ClearFlag ClearFlag { get; private set; }
    public Color ClearColor { get; private set; }

    /// <summary>Allocate targets and set the pass's target for this camera here.</summary>
    public virtual void OnCameraSetup(CommandBuffer cmd, ref RenderData data) { }

    /// <summary>Called after every pass's camera setup, with the camera target's description.</summary>
    public virtual void Configure(CommandBuffer cmd, in TargetDesc cameraTarget) { }

    public abstract void Execute(RenderContext context, ref RenderData data);

    /// <summary>Release what the camera setup allocated for this camera only.</summary>
    public virtual void OnCameraCleanup(CommandBuffer cmd) { }

    public void ConfigureTarget(TargetRef target) => ColorTarget = target.IsNone ? TargetRef.CameraColor : target;

    public void ConfigureClear(ClearFlag flag, Color color)
    {
        ClearFlag = flag;
        ClearColor = color;
    }

    /// <summary>Declares that the pass samples the camera colour.</summary>
    public void ConfigureInput(PassInput input) => Input = input;

    public override string ToString() => $"{GetType().Name} ({PassEvent})";
}
