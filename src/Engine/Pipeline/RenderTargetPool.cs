using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// Temporary render targets reused across passes and frames: a released target serves the next request of the same
/// description and filter; one left unused for <see cref="FramesKept"/> frames is destroyed.
/// </summary>
public sealed class RenderTargetPool
{
    public const int FramesKept = 3;

    struct Entry
    {
        public RenderTexture Texture;
        public FilterMode Filter;
        public bool InUse;
        public int LastUsedFrame;
        public int Take;
    }

    readonly List<Entry> _entries = [];
    int _frame;
    int _takes;

    /// <summary>The pool of the render pipeline made or rendering last; temporaries taken by object come from it.</summary>
    public static RenderTargetPool? Active { get; internal set; }

    /// <summary>A temporary target from the active pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(in RenderTextureDescriptor descriptor, FilterMode filter, string name) =>
        (Active ?? throw new InvalidOperationException($"temporary render target '{name}' asked for while no render pipeline exists"))
            .Get(descriptor, filter, name);

    /// <summary>Gives a target taken with <see cref="GetTemporary"/> back to the active pool.</summary>
    public static void ReleaseTemporary(RenderTexture texture) => Active?.Release(texture);

    /// <summary>Targets the pool holds, in use or free.</summary>
    public int Count => _entries.Count;

    public int InUseCount
    {
        get
        {
            int count = 0;
            foreach (var e in _entries) if (e.InUse) count++;
            return count;
        }
    }

    public RenderTexture Get(in RenderTextureDescriptor descriptor, FilterMode filter, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.InUse || e.Filter != filter || e.Texture.Descriptor != descriptor) continue;
            e.InUse = true;
            e.LastUsedFrame = _frame;
            e.Take = ++_takes;
            e.Texture.IsPoolFree = false;
            _entries[i] = e;
            return e.Texture;
        }
        var texture = new RenderTexture(descriptor, name) { FilterMode = filter };
        _entries.Add(new Entry { Texture = texture, Filter = filter, InUse = true, LastUsedFrame = _frame, Take = ++_takes });
        return texture;
    }

    /// <summary>How many times a target was handed out; marks the start and end of a step for <see cref="DestroyHeldTakes"/>.</summary>
    internal int Takes => _takes;

    /// <summary>
    /// Destroys the targets handed out after take <paramref name="after"/> up to take <paramref name="upTo"/> that those takes
    /// still hold: what a pass that threw never gave back. They are destroyed rather than freed, so that a late release by
    /// the pass cannot free a target that another pass took since.
    /// </summary>
    internal void DestroyHeldTakes(int after, int upTo)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.InUse || e.Take <= after || e.Take > upTo) continue;
            EngineObject.DestroyImmediate(e.Texture);
            _entries.RemoveAt(i);
        }
    }

    public void Release(RenderTexture texture)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Texture != texture) continue;
            var e = _entries[i];
            e.InUse = false;
            e.LastUsedFrame = _frame;
            e.Texture.IsPoolFree = true;
            _entries[i] = e;
            return;
        }
    }

    /// <summary>Ends a frame: destroys free targets not used for <see cref="FramesKept"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.InUse || _frame - e.LastUsedFrame < FramesKept) continue;
            EngineObject.DestroyImmediate(e.Texture);
            _entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries) EngineObject.DestroyImmediate(e.Texture);
        _entries.Clear();
    }
}
