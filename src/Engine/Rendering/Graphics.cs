namespace Engine.Rendering;

/// <summary>Draws queued for the frame being made; the pipeline draws them with each camera's opaque objects.</summary>
public static class Graphics
{
    static readonly List<IndirectDraw> s_indirectDraws = [];
    static int s_queueFrame = -1;

    /// <summary>The indirect draws queued in this frame.</summary>
    public static IReadOnlyList<IndirectDraw> QueuedIndirectDraws
    {
        get
        {
            DropEarlierFrames();
            return s_indirectDraws;
        }
    }

    /// <summary>
    /// Queues one indirect instanced draw for this frame. Every camera whose culling mask holds <paramref name="layer"/>
    /// draws it with its opaque objects, or only <paramref name="camera"/> when given.
    /// </summary>
    public static void DrawMeshInstancedIndirect(Mesh mesh, int submeshIndex, Material material, Bounds bounds,
        GraphicsBuffer bufferWithArgs, int argsOffset = 0, MaterialPropertyBlock? properties = null,
        ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true, int layer = 0,
        Camera? camera = null, LightProbeUsage lightProbeUsage = LightProbeUsage.BlendProbes)
    {
        if (!mesh.IsAlive()) throw new ArgumentNullException(nameof(mesh), "indirect draw without a mesh");
        if (!material.IsAlive()) throw new ArgumentNullException(nameof(material), $"indirect draw of mesh '{mesh.Name}' without a material");
        ArgumentNullException.ThrowIfNull(bufferWithArgs);
        if (!bufferWithArgs.IsValid) throw new ArgumentException($"indirect draw of mesh '{mesh.Name}' with a released argument buffer", nameof(bufferWithArgs));
        if (bufferWithArgs.BufferTarget != GraphicsBuffer.Target.IndirectArguments)
            throw new ArgumentException($"indirect draw of mesh '{mesh.Name}' needs an indirect-arguments buffer, was given a {bufferWithArgs.BufferTarget} one", nameof(bufferWithArgs));
        if ((uint)submeshIndex >= (uint)mesh.SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(submeshIndex), submeshIndex, $"mesh '{mesh.Name}' has {mesh.SubMeshCount} sub-meshes");
        if (argsOffset < 0 || argsOffset % 4 != 0 || argsOffset + 20 > bufferWithArgs.Count * bufferWithArgs.Stride)
            throw new ArgumentOutOfRangeException(nameof(argsOffset), argsOffset, $"argument offset of the indirect draw of mesh '{mesh.Name}' lies outside its buffer");
        DropEarlierFrames();
        s_indirectDraws.Add(new IndirectDraw(mesh, submeshIndex, material, bounds, bufferWithArgs, argsOffset, properties,
            castShadows, receiveShadows, layer, camera, lightProbeUsage));
    }

    /// <summary>Empties the queue once the frame's cameras have drawn it.</summary>
    public static void ClearQueuedDraws() => s_indirectDraws.Clear();

    static void DropEarlierFrames()
    {
        int frame = GameTime.FrameCount;
        if (frame == s_queueFrame) return;
        s_indirectDraws.Clear();
        s_queueFrame = frame;
    }

    [StartupHook]
    static void StartNewGame()
    {
        s_indirectDraws.Clear();
        s_queueFrame = -1;
    }
}
