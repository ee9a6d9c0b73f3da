using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// Drawing renderers for one camera: culling (enabled, active, on the masks, inside the view), sorting
/// (sorting layer, order, distance far first, creation) and batching: consecutive renderers with the same
/// material, main texture and property values go out as one draw.
/// </summary>
public sealed partial class RenderSystem
{
    // A renderer, or one run of a renderer with several, gathered for drawing.
    // Only numbers: the renderer is found by its place in the draw order, so gathering stores no references.
    struct Item
    {
        public int Slot;
        public int Run;
        public int VertexCount;
        // The sprite record drawn from, or -1 for a renderer drawn the general way.
        public int Record;
        // Drawn with the filter's override material.
        public bool Overridden;
    }

    // What drawing needs of a simple sprite, copied from it when it changes rather than read every frame: the renderer
    // lists itself when a drawing setter, its layer or enabling changes it, a watched transform when it or an ancestor
    // moves (which redoes only the quad), and a destroyed sprite, texture or material or new shapes or default
    // materials make every copy again. Gathering reads the culling part, filling the drawing part. Keyed by
    // renderer; released when it leaves the live set.
    struct SpriteCull
    {
        public Vector3 Center, Extents;
        public ulong High;
        public uint Creation;
        public int LayerBit;
        public uint RenderingLayers;
        // False: the renderer is drawn the general way (not a plain textured sprite).
        public bool Drawable;
        // The renderer's visibility and the last frame a camera drew it, kept here so drawing it again need not
        // touch the renderer: the renderer's own mark is set only when it was not visible.
        public bool Visible;
        public int SeenFrame;
        public Material? Material;
    }

    struct SpriteRecord
    {
        public SpriteRenderer? Owner;
        public Transform? Transform;
        public Material? Material;
        public Texture? Texture;
        public MaterialPropertyBlock? Block;
        public Vertex Bl, Br, Tr, Tl;
        // The quad in local space: bottom-left and top-right corners, their texture coordinates, the tint.
        public Vector2 Corner0, Corner1, Uv0, Uv1;
        public Color32 Tint;
    }

    SpriteCull[] culls = new SpriteCull[256];
    SpriteRecord[] records = new SpriteRecord[256];
    int recordCount;
    // Never more free than there are records, so it is grown with them and a steady frame pushes without growing it.
    readonly Stack<int> freeRecords = new(256);
    // The shape, default-material and destroyed-source generations the records were last made under.
    int recordShapes = -1, recordMaterials = -1, recordSources = -1;

    int ClaimRecord(SpriteRenderer r)
    {
        int index;
        if (freeRecords.Count > 0) index = freeRecords.Pop();
        else
        {
            if (recordCount == records.Length)
            {
                Array.Resize(ref records, records.Length * 2);
                Array.Resize(ref culls, records.Length);
                freeRecords.EnsureCapacity(records.Length);
            }
            index = recordCount++;
        }
        records[index] = new SpriteRecord { Owner = r };
        culls[index] = new SpriteCull { Visible = r.IsVisible, SeenFrame = r.SeenFrame };
        r.DrawRecord = index;
        // A copy of an object may carry the flag without being listed.
        r.RecordListed = false;
        r.DrawChanged();
        return index;
    }

    /// <summary>The record for the transform's moves: its own number, or -1 when its renderers are looked up.</summary>
    int WatchedRecord(Transform t)
    {
        int index = t.WatchTag - 1;
        return (uint)index < (uint)recordCount && ReferenceEquals(records[index].Transform, t) ? index : -1;
    }

    /// <summary>Watches the transform for the record; a transform already watched for another record is marked as
    /// carrying several, whose moves are looked up through its renderers.</summary>
    void Watch(Transform t, int index)
    {
        if (t.WatchTag == index + 1) return;
        int other = WatchedRecord(t);
        t.WatchTag = other >= 0 && other != index ? -1 : index + 1;
    }

    /// <summary>Makes the listed records current: renderers listed since the last draw and those on moved transforms.</summary>
    void RefreshRecords()
    {
        if (recordShapes != Sprite.ShapeGeneration || recordMaterials != DefaultMaterials.Generation || recordSources != Renderer.SourceGeneration)
        {
            recordShapes = Sprite.ShapeGeneration;
            recordMaterials = DefaultMaterials.Generation;
            recordSources = Renderer.SourceGeneration;
            for (int i = 0; i < drawOrderCount; i++)
                if (drawOrder[i].Record >= 0) drawOrder[i].Renderer.DrawChanged();
        }
        var moved = Transform.MovedWatched;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.MoveListed = false;
            if (t.IsDestroyed) continue;
            int index = WatchedRecord(t);
            if (index >= 0)
            {
                if (culls[index].Drawable) Place(t, ref culls[index], ref records[index]);
                continue;
            }
            var components = t.Owner.ComponentList;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is Renderer r) r.DrawChanged();
        }
        moved.Clear();
        var changed = Renderer.ChangedRecords;
        for (int i = 0; i < changed.Count; i++)
        {
            var r = changed[i];
            r.RecordListed = false;
            int index = r.DrawRecord;
            if ((uint)index < (uint)recordCount && ReferenceEquals(records[index].Owner, r))
                Rebuild(Unsafe.As<SpriteRenderer>(r), index);
        }
        changed.Clear();
    }

    void Rebuild(SpriteRenderer r, int index)
    {
        ref var c = ref culls[index];
        ref var d = ref records[index];
        var t = r.Transform;
        d.Transform = t;
        Watch(t, index);
        c.Drawable = r.QuadSource(out d.Corner0, out d.Corner1, out d.Uv0, out d.Uv1, out d.Tint);
        if (!c.Drawable)
        {
            c.Material = d.Material = null;
            d.Texture = null;
            d.Block = null;
            return;
        }
        Place(t, ref c, ref d);
        var sprite = r.Sprite!;
        c.Material = d.Material = r.SharedMaterial;
        c.LayerBit = r.LayerBit;
        c.RenderingLayers = r.RenderingLayerMask;
        c.High = (ulong)(uint)(r.SortingLayerID ^ int.MinValue) << 32 | (uint)(r.SortingOrder ^ int.MinValue);
        c.Creation = (uint)(r.InstanceId ^ int.MinValue);
        d.Texture = sprite.Texture;
        d.Block = r.PropertyBlock;
        sprite.HeldByDrawCopy = true;
        d.Texture!.HeldByDrawCopy = true;
        c.Material.HeldByDrawCopy = true;
    }

    /// <summary>Puts the record's quad and bounds where the transform is now. Reading the pose leaves it clean, so its
    /// next move (or an ancestor's) lists the transform again.</summary>
    static void Place(Transform t, ref SpriteCull c, ref SpriteRecord d)
    {
        var m = t.LocalToWorldMatrix;
        Vector2 p0 = d.Corner0, p1 = d.Corner1, uv0 = d.Uv0, uv1 = d.Uv1;
        var tint = d.Tint;
        var bl = Vector3.Transform(new Vector3(p0.X, p0.Y, 0), m);
        var br = Vector3.Transform(new Vector3(p1.X, p0.Y, 0), m);
        var tr = Vector3.Transform(new Vector3(p1.X, p1.Y, 0), m);
        var tl = Vector3.Transform(new Vector3(p0.X, p1.Y, 0), m);
        d.Bl = new Vertex(bl, uv0, tint);
        d.Br = new Vertex(br, new Vector2(uv1.X, uv0.Y), tint);
        d.Tr = new Vertex(tr, uv1, tint);
        d.Tl = new Vertex(tl, new Vector2(uv0.X, uv1.Y), tint);
        var bounds = default(Bounds);
        bounds.SetMinMax(Vector3.Min(Vector3.Min(bl, br), Vector3.Min(tr, tl)), Vector3.Max(Vector3.Max(bl, br), Vector3.Max(tr, tl)));
        c.Center = bounds.Center;
        c.Extents = bounds.Extents;
    }

    /// <summary>A renderer left the live set: its record goes back for reuse and holds nothing of it.</summary>
    void ReleaseRecord(Renderer r)
    {
        int index = r.DrawRecord;
        r.DrawRecord = -1;
        if ((uint)index >= (uint)recordCount || !ReferenceEquals(records[index].Owner, r)) return;
        r.SeenFrame = Math.Max(r.SeenFrame, culls[index].SeenFrame);
        records[index] = default;
        culls[index] = default;
        freeRecords.Push(index);
    }

    /// <summary>True when a camera drew the renderer in the frame.</summary>
    internal bool SeenIn(Renderer r, int frame)
    {
        if (r.SeenFrame == frame) return true;
        int index = r.DrawRecord;
        return (uint)index < (uint)recordCount && ReferenceEquals(records[index].Owner, r) && culls[index].SeenFrame == frame;
    }

    /// <summary>The renderer's visibility changed: its record follows.</summary>
    internal void VisibilityChanged(Renderer r)
    {
        int index = r.DrawRecord;
        if ((uint)index < (uint)recordCount && ReferenceEquals(records[index].Owner, r)) culls[index].Visible = r.IsVisible;
    }

    // The sort key of an item, packed so the sort compares two numbers and moves no references: sorting layer
    // and order, then distance (far first) and creation; the item's index keeps the runs of one renderer in order.
    struct Entry
    {
        public ulong High;
        public ulong Low;
        public int Item;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool Before(in Entry other) =>
            High != other.High ? High < other.High : Low != other.Low ? Low < other.Low : Item < other.Item;
    }

    // About 10,000 sprites in one draw; a longer run is drawn in parts.
    const int MaxBatchVertices = 1 << 16;

    Item[] items = new Item[256];
    Entry[] entries = new Entry[256];
    Entry[] sortScratch = new Entry[256];
    int[] slots = new int[256];
    int itemCount, entryCount, slotCount;
    readonly RunRenderers runRenderers;
    readonly MaterialBinder binder = new();
    Vertex[] vertices = new Vertex[6 * 256];

    // Every live renderer in the order the last draw left them, with its sprite record (-1: none). Gathering walks
    // this order, so when no sort key changed the items come out sorted and the sort is a check; renderers that
    // joined since go at the end.
    struct Slot
    {
        public Renderer Renderer;
        public int Record;
    }

    Slot[] drawOrder = new Slot[256];
    Slot[] orderScratch = new Slot[256];
    int drawOrderCount, drawOrderVersion = -1;
    static int orderPass;

    /// <summary>Changes at the start of every draw of renderers: what a renderer made current while gathered stays
    /// current until its vertices are written, since no other code runs in between.</summary>
    internal static int GatherToken;

    // The run being gathered: its first vertex and entry, and the vertices used so far.
    int runStart, used, runFirstEntry;

    /// <summary>Culls, sorts and draws the live renderers on the mask into the current target, seen by the camera.</summary>
    internal void DrawRenderers(Camera camera, int mask) => DrawRenderers(camera, new RendererFilter { LayerMask = mask });

    /// <summary>
    /// Draws the camera's renderers that pass the filter into the current target and viewport, with the camera's
    /// matrices. Renderers drawn here count as visible this frame.
    /// </summary>
    public void DrawRenderers(Camera camera, in RendererFilter filter)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var projection = camera.ProjectionMatrix;
        var view = camera.WorldToCameraMatrix;
        var volume = new ViewVolume.Test(Matrix4x4.Transpose(projection * view));
        var cameraTransform = camera.Transform;
        var eye = cameraTransform.Position;
        var forward = cameraTransform.Forward;
        int mask = filter.ReplaceCullingMask ? filter.LayerMask : camera.CullingMask & filter.LayerMask;
        var pixels = camera.PixelRect;
        var context = new DrawContext(eye, pixels.Width, pixels.Height);

        SyncDrawOrder();
        RefreshRecords();
        GatherToken++;
        int descents = Gather(volume, eye, forward, mask, filter);
        var toDraw = entries.AsSpan(0, entryCount);
        bool sorted = descents == 0;
        if (!sorted) Sort(toDraw, descents);
        Batch(toDraw, filter.OverrideMaterial, camera.SnapPixelsPerUnit, projection, view, context);
        // Leave the live order sorted for the next draw; creation order is a pass's own and leaves it be.
        if (!sorted && !filter.CreationOrder) KeepOrder(toDraw);
    }

    /// <summary>
    /// Culls the draw order into items (one a renderer, or one a run of a renderer with several) and their sort
    /// entries, marking the renderers seen. Returns the number of entries smaller than the one before them: none,
    /// and the gathered order is the draw order.
    /// </summary>
    int Gather(in ViewVolume.Test volume, Vector3 eye, Vector3 forward, int mask, in RendererFilter filter)
    {
        uint renderingLayers = filter.RenderingLayerMask;
        int frame = Time.FrameCount;
        bool overridden = filter.OverrideMaterial;
        var overrideMaterial = filter.OverrideMaterial;
        uint ownLayers = filter.OwnMaterialRenderingLayers;
        bool byCreation = filter.CreationOrder;
        int minQueue = filter.MinQueue, maxQueue = filter.MaxQueue;

        itemCount = entryCount = slotCount = 0;
        // Every renderer is listed at most once and has an item; only renderers with several runs grow these further.
        if (items.Length < drawOrderCount) items = new Item[Math.Max(drawOrderCount, items.Length * 2)];
        if (slots.Length < drawOrderCount) slots = new int[Math.Max(drawOrderCount, slots.Length * 2)];
        if (entries.Length < drawOrderCount) entries = new Entry[Math.Max(drawOrderCount, entries.Length * 2)];
        int descents = 0;
        var order = drawOrder;
        var cull = culls;
        // The queue of the last sprite material looked at: sprites in a row mostly share one.
        Material? queueMaterial = null;
        int spriteQueue = 0;
        for (int i = 0; i < drawOrderCount; i++)
        {
            ref readonly var slot = ref order[i];
            int record = slot.Record;
            if (record >= 0)
            {
                // A kept sprite: everything but its visibility mark comes from the record. Everything in the draw
                // order is live, and a plain sprite renderer is live exactly while active and enabled.
                ref var c = ref cull[record];
                if (c.Drawable)
                {
                    if ((mask & c.LayerBit) == 0 || (c.RenderingLayers & renderingLayers) == 0) continue;
                    bool spriteOverridden = overridden && (c.RenderingLayers & ownLayers) == 0;
                    var spriteMaterial = spriteOverridden ? overrideMaterial! : c.Material!;
                    if (!ReferenceEquals(spriteMaterial, queueMaterial))
                    {
                        queueMaterial = spriteMaterial;
                        spriteQueue = spriteMaterial.RenderQueue;
                    }
                    if (spriteQueue < minQueue || spriteQueue > maxQueue || !volume.Intersects(c.Center - c.Extents, c.Center + c.Extents)) continue;
                    int item = itemCount;
                    if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
                    items[itemCount++] = new Item { Slot = i, Run = 0, VertexCount = 6, Record = record, Overridden = spriteOverridden };
                    if (c.SeenFrame != frame)
                    {
                        c.SeenFrame = frame;
                        if (c.Visible) Renderer.CountSeenAgain(frame);
                        else slot.Renderer.MarkSeen(frame);
                    }
                    slots[slotCount++] = i;
                    var key = byCreation
                        ? new Entry { High = 0, Low = c.Creation, Item = item }
                        : new Entry { High = c.High, Low = c.Creation | (ulong)FarFirst(Vector3.Dot(c.Center - eye, forward)) << 32, Item = item };
                    if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
                    if (entryCount > 0 && key.Before(entries[entryCount - 1])) descents++;
                    entries[entryCount++] = key;
                    continue;
                }
            }
            var r = slot.Renderer;
            if (!r.IsActiveAndEnabled) continue;
            if ((mask & r.LayerBit) == 0 || (r.RenderingLayerMask & renderingLayers) == 0) continue;
            int runs = r.RunCount;
            int count = 0;
            if (runs == 1)
            {
                count = r.VertexCount;
                if (count == 0) continue;
            }
            else if (runs <= 0) continue;
            bool rendererOverridden = overridden && (r.RenderingLayerMask & ownLayers) == 0;
            var material = rendererOverridden ? overrideMaterial! : r.SharedMaterial;
            int queue = material.RenderQueue;
            if (queue < minQueue || queue > maxQueue) continue;
            var bounds = r.Bounds;
            if (!volume.Intersects(bounds)) continue;
            int first = itemCount;
            if (runs == 1) AddItem(i, 0, count, rendererOverridden);
            else
                for (int k = 0; k < runs; k++)
                {
                    int n = r.RunVertexCount(k);
                    if (n == 0 || !volume.Intersects(r.RunBounds(k))) continue;
                    AddItem(i, k, n, rendererOverridden);
                }
            if (itemCount == first) continue;
            r.MarkSeen(frame);
            slots[slotCount++] = i;

            ulong high = 0, low = (uint)(r.InstanceId ^ int.MinValue);
            if (!byCreation)
            {
                high = (ulong)(uint)(r.SortingLayerID ^ int.MinValue) << 32 | (uint)(r.SortingOrder ^ int.MinValue);
                low |= (ulong)FarFirst(Vector3.Dot(bounds.Center - eye, forward)) << 32;
            }
            if (entries.Length < itemCount) Array.Resize(ref entries, Math.Max(itemCount, entries.Length * 2));
            for (int k = first; k < itemCount; k++)
            {
                var e = new Entry { High = high, Low = low, Item = k };
                if (entryCount > 0 && e.Before(entries[entryCount - 1])) descents++;
                entries[entryCount++] = e;
            }
        }
        return descents;
    }

    /// <summary>
    /// Writes the sorted items' vertices into the shared buffer and draws them in batches: consecutive items with the
    /// same material, main texture and property values go out as one draw.
    /// </summary>
    void Batch(ReadOnlySpan<Entry> toDraw, Material? overrideMaterial, float snap, in Matrix4x4 projection, in Matrix4x4 view, in DrawContext context)
    {
        var order = drawOrder;
        runStart = used = runFirstEntry = 0;
        int drawn = 0;
        Material? runMaterial = null;
        Texture? runTexture = null;
        MaterialPropertyBlock? runBlock = null;
        for (int k = 0; k < toDraw.Length; k++)
        {
            ref readonly var item = ref items[toDraw[k].Item];
            Material material;
            Texture? texture;
            MaterialPropertyBlock? block;
            if (item.Record >= 0)
            {
                ref readonly var d = ref records[item.Record];
                material = item.Overridden ? overrideMaterial! : d.Material!;
                texture = d.Texture;
                block = d.Block;
            }
            else
            {
                var r = order[item.Slot].Renderer;
                material = item.Overridden ? overrideMaterial! : r.SharedMaterial;
                texture = r.RunTexture(item.Run);
                block = r.PropertyBlock;
            }
            int count = item.VertexCount;
            if (used > runStart && !(ReferenceEquals(material, runMaterial) && ReferenceEquals(texture, runTexture) && SameValues(block, runBlock)))
            {
                Emit(runMaterial!, runBlock, runTexture, k, projection, view, context);
                runStart = used;
            }
            if (used + count > vertices.Length)
            {
                // Draw what is queued rather than move it, then grow (up to a cap) so later frames batch longer runs.
                if (used > runStart) Emit(runMaterial!, runBlock, runTexture, k, projection, view, context);
                used = runStart = 0;
                runFirstEntry = k;
                if (count > vertices.Length || vertices.Length < MaxBatchVertices)
                    vertices = new Vertex[Math.Max(count, Math.Min(MaxBatchVertices, vertices.Length * 2))];
            }
            runMaterial = material;
            runTexture = texture;
            runBlock = block;
            var span = vertices.AsSpan(used, count);
            if (item.Record >= 0)
            {
                ref readonly var d = ref records[item.Record];
                SpriteRenderer.Triangles(span, d.Bl, d.Br, d.Tr, d.Tl);
            }
            else order[item.Slot].Renderer.WriteRunVertices(item.Run, span);
            if (snap > 0) Snap(span, order[item.Slot].Renderer.Transform.Position, snap);
            used += count;
            drawn++;
        }
        LastFrameRenderers += drawn;
        if (used > runStart) Emit(runMaterial!, runBlock, runTexture, toDraw.Length, projection, view, context);
    }

    /// <summary>Writes the drawn renderers back into the kept order in their sorted order, on the slots they held.</summary>
    void KeepOrder(ReadOnlySpan<Entry> sortedEntries)
    {
        var order = drawOrder;
        var sortedOrder = orderScratch.Length >= slotCount ? orderScratch : orderScratch = new Slot[Math.Max(slotCount, orderScratch.Length * 2)];
        int n = 0, lastSlot = -1;
        foreach (ref readonly var e in sortedEntries)
        {
            int slot = items[e.Item].Slot;
            if (slot == lastSlot) continue;
            sortedOrder[n++] = order[slot];
            lastSlot = slot;
        }
        for (int k = 0; k < n; k++) order[slots[k]] = sortedOrder[k];
        Array.Clear(sortedOrder, 0, n);
    }

    /// <summary>The renderer an entry stands for (valid while drawing, before the order is written back).</summary>
    Renderer EntryRenderer(int entry) => drawOrder[items[entries[entry].Item].Slot].Renderer;

    void AddItem(int slot, int run, int count, bool overridden)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = new Item { Slot = slot, Run = run, VertexCount = count, Record = -1, Overridden = overridden };
    }

    /// <summary>Distance as a key that orders far before near (-0 as 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint FarFirst(float distance)
    {
        if (distance == 0) distance = 0;
        uint bits = BitConverter.SingleToUInt32Bits(distance);
        uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return ~ascending;
    }

    /// <summary>Brings the kept order up to date with the live renderers: those gone are dropped (their records
    /// released), those new appended (plain sprite renderers with a record).</summary>
    void SyncDrawOrder()
    {
        if (drawOrderVersion == Renderer.LiveVersion) return;
        drawOrderVersion = Renderer.LiveVersion;
        int mark = ++orderPass;
        var live = Renderer.Live;
        int previous = drawOrderCount, count = 0;
        for (int i = 0; i < previous; i++)
        {
            var r = drawOrder[i].Renderer;
            if (!r.InLive)
            {
                ReleaseRecord(r);
                continue;
            }
            if (r.OrderMark == mark) continue;
            r.OrderMark = mark;
            drawOrder[count++] = drawOrder[i];
        }
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (r.OrderMark == mark) continue;
            r.OrderMark = mark;
            if (count == drawOrder.Length) Array.Resize(ref drawOrder, Math.Max(live.Count, drawOrder.Length * 2));
            int record = -1;
            if (r.GetType() == typeof(SpriteRenderer))
            {
                record = r.DrawRecord;
                if ((uint)record >= (uint)recordCount || !ReferenceEquals(records[record].Owner, r)) record = ClaimRecord(Unsafe.As<SpriteRenderer>(r));
            }
            drawOrder[count++] = new Slot { Renderer = r, Record = record };
        }
        if (count < previous) Array.Clear(drawOrder, count, previous - count);
        drawOrderCount = count;
    }

    /// <summary>
    /// Sorts the gathered entries. Since the last draw left them in order, a few keys that changed leave a few
    /// descents: then each out-of-place entry is moved to its place (work as large as the distances moved, within a
    /// bound); otherwise, or past the bound, a merge sort.
    /// </summary>
    void Sort(Span<Entry> span, int descents)
    {
        if (descents <= Math.Max(16, span.Length / 32) && InsertionSort(span, Math.Max(1024, span.Length * 4))) return;
        MergeSort(span);
    }

    /// <summary>Insertion sort that gives up after <paramref name="budget"/> moves, leaving the entries a permutation
    /// of what they were (then false).</summary>
    static bool InsertionSort(Span<Entry> span, int budget)
    {
        for (int i = 1; i < span.Length; i++)
        {
            if (!span[i].Before(span[i - 1])) continue;
            var e = span[i];
            int j = i - 1;
            do
            {
                span[j + 1] = span[j];
                j--;
                if (--budget < 0)
                {
                    span[j + 1] = e;
                    return false;
                }
            }
            while (j >= 0 && e.Before(span[j]));
            span[j + 1] = e;
        }
        return true;
    }

    /// <summary>
    /// A bottom-up merge sort with the comparison inlined; pairs of runs already in order are copied as they are.
    /// The scratch buffer is kept, so steady frames allocate nothing.
    /// </summary>
    void MergeSort(Span<Entry> span)
    {
        int n = span.Length;
        if (sortScratch.Length < n) sortScratch = new Entry[Math.Max(n, sortScratch.Length * 2)];
        var from = span;
        var to = sortScratch.AsSpan(0, n);
        bool inScratch = false;
        for (int width = 1; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                if (mid < hi && !from[mid].Before(from[mid - 1]))
                {
                    from[lo..hi].CopyTo(to[lo..]);
                    continue;
                }
                while (a < mid && b < hi) to[k++] = from[b].Before(from[a]) ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < hi) to[k++] = from[b++];
            }
            var swap = from;
            from = to;
            to = swap;
            inScratch = !inScratch;
        }
        if (inScratch) from.CopyTo(span);
    }

    /// <summary>Draws the run gathered so far: its vertices and the entries up to <paramref name="endEntry"/>.</summary>
    void Emit(Material material, MaterialPropertyBlock? block, Texture? mainTexture, int endEntry, in Matrix4x4 projection, in Matrix4x4 view, in DrawContext context)
    {
        binder.Bind(material, block, mainTexture, context, Device, out int program, out int texture);
        runRenderers.Set(runFirstEntry, endEntry - runFirstEntry);
        Device.Draw(new DrawBatch(vertices, runStart, used - runStart, program, texture, binder.Uniforms, BlendState.For(material.Shader.Blend),
            projection, view, material, runRenderers));
        runRenderers.Set(0, 0);
        runFirstEntry = endEntry;
        LastFrameDraws++;
    }

    /// <summary>The renderers of the draw being made, read from the sorted entries; the device reads them during the draw only.</summary>
    sealed class RunRenderers(RenderSystem system) : IReadOnlyList<Renderer>
    {
        int start, count;

        public void Set(int first, int length)
        {
            start = first;
            count = length;
        }

        public Renderer this[int index] => (uint)index < (uint)count ? system.EntryRenderer(start + index) : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => count;

        public IEnumerator<Renderer> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Two renderers' block values match when both have none or both hold the same values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool SameValues(MaterialPropertyBlock? a, MaterialPropertyBlock? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.Values.ContentEquals(b.Values);
    }

    /// <summary>Moves a renderer's vertices so its origin sits on the pixel grid (pixel-perfect cameras with snapping).</summary>
    static void Snap(Span<Vertex> span, Vector3 origin, float pixelsPerUnit)
    {
        var offset = new Vector3(
            MathF.Round(origin.X * pixelsPerUnit) / pixelsPerUnit - origin.X,
            MathF.Round(origin.Y * pixelsPerUnit) / pixelsPerUnit - origin.Y, 0);
        if (offset == Vector3.Zero) return;
        for (int i = 0; i < span.Length; i++) span[i].Position += offset;
    }


    /// <summary>Renders one camera at once, outside the frame's camera loop (<see cref="Camera.Render"/>).</summary>
    internal void RenderCameraNow(Camera camera)
    {
        var target = camera.TargetTexture;
        Device.BeginTarget(target ? target!.DeviceHandle : null, null);
        try
        {
            DrawCamera(camera);
        }
        finally
        {
            Device.EndTarget();
        }
    }
}
