namespace Engine.Rendering.Pipeline;

/// <summary>
/// Render textures lent out by size and format for temporaries and camera colour targets. A texture nobody took
/// during a whole frame is released, so a resize leaves no stale targets behind.
/// </summary>
internal sealed class TargetPool
{
    sealed class Entry
    {
        public required RenderTexture Texture;
        public required TargetDesc Desc;
        public bool InUse;
        public int LastUsedFrame;
    }

    readonly List<Entry> entries = new();

    public int Count => entries.Count;

    public RenderTexture Get(in TargetDesc desc)
    {
        int frame = Time.FrameCount;
        foreach (var e in entries)
        {
            if (e.InUse || e.Desc != desc || !e.Texture) continue;
            e.InUse = true;
            e.LastUsedFrame = frame;
            return e.Texture;
        }
        var texture = new RenderTexture(desc.Width, desc.Height, desc.Format) { FilterMode = desc.Filter, WrapMode = desc.Wrap, Name = "Pooled" };
        texture.Create();
        entries.Add(new Entry { Texture = texture, Desc = desc, InUse = true, LastUsedFrame = frame });
        return texture;
    }

    public void Return(RenderTexture texture)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Texture, texture)) e.InUse = false;
    }

    /// <summary>Releases what sat unused for a whole frame.</summary>
    public void Trim()
    {
        int frame = Time.FrameCount;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.InUse || e.LastUsedFrame >= frame - 1) continue;
            Destroy(e.Texture);
            entries.RemoveAt(i);
        }
    }

    public void ReleaseAll()
    {
        foreach (var e in entries) Destroy(e.Texture);
        entries.Clear();
    }

    static void Destroy(RenderTexture texture)
    {
        if (!texture) return;
        texture.Release();
        EngineObject.DestroyImmediate(texture);
    }
}
