namespace Engine.ContentSystem;

/// <summary>A content handle waiting for its frame, as the handle queue sees it.</summary>
internal interface IPendingLoad
{
    int RequestFrame { get; }
    void Complete();
    void Cancel();
}
