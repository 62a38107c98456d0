using Silk.NET.OpenGL;

namespace Engine.Device;

/// <summary>
/// Shares a large opaque draw out to draw workers and composites their targets onto the device's: each pixel takes the
/// nearest of the workers' depths, the later worker where depths are equal, then passes the device's own depth test, so
/// the target ends as one draw would leave it (workers take the instances in order, and the depth test passes equal
/// depths). Used on a software rasterizer, whose vertex stage runs on the issuing thread.
/// </summary>
sealed class GlParallelDraws : IDisposable
{
    const string CompositeVertex = """
        #version 450
        void main() {
            vec2 corner = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            gl_Position = vec4(corner * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    const string CompositeFragment = """
        uniform sampler2D _Depth[WORKERS];
        #ifdef COLOR
        uniform sampler2D _Color[WORKERS];
        uniform usampler2D _Coverage[WORKERS];
        out vec4 color;
        #endif
        void main() {
            ivec2 pixel = ivec2(gl_FragCoord.xy);
            float nearest = 2.0;
            vec4 nearestColor = vec4(0.0);
            for (int i = 0; i < WORKERS; i++) {
        #ifdef COLOR
                if (texelFetch(_Coverage[i], pixel, 0).r == 0u) continue;
        #endif
                float depth = texelFetch(_Depth[i], pixel, 0).r;
                if (depth <= nearest) {
                    nearest = depth;
        #ifdef COLOR
                    nearestColor = texelFetch(_Color[i], pixel, 0);
        #endif
                }
            }
            if (nearest > 1.0) discard;
            gl_FragDepth = nearest;
        #ifdef COLOR
            color = nearestColor;
        #endif
        }
        """;

    readonly GL _gl;
    readonly int _workerCount;
    readonly GlDrawWorker[] _workers;
    readonly GlWorkerTarget[] _drawn;
    // Mesa builds a shader's variants for new state on first use and adds them to lists that sharing contexts hold in
    // common, without a lock: the first draw of each kind runs the workers one after another, so no two build at once.
    readonly HashSet<GlDrawKind> _drawnKinds = [];
    GlProgram? _colorComposite;
    GlProgram? _depthComposite;
    bool _unavailable;
    InvalidOperationException? _failure;

    public GlParallelDraws(GL gl, int workerCount, long minimumIndices)
    {
        _gl = gl;
        _workerCount = workerCount;
        _workers = new GlDrawWorker[workerCount];
        _drawn = new GlWorkerTarget[workerCount];
        MinimumIndices = minimumIndices;
    }

    /// <summary>Draws of fewer indices than this are not worth sharing out.</summary>
    public long MinimumIndices { get; }

    public GlDrawJob Job { get; } = new();

    /// <summary>Whether a draw in this state onto a target of this shape can be shared out.</summary>
    public bool Accepts(in RenderState state, GlTargetShape target) =>
        !_unavailable && state.Blend == BlendMode.Off && state.DepthTest && state.DepthWrite && GlWorkerTarget.Supports(target);

    /// <summary>
    /// Draws <see cref="Job"/> in the workers and waits for them; false where no worker could be started or one failed,
    /// and the caller draws itself, as it does every draw after. <see cref="Composite"/> then brings the workers'
    /// targets onto the device's.
    /// </summary>
    public bool DrawInWorkers()
    {
        if (!StartWorkers()) return false;
        // The workers read what this context drew and uploaded, and its last composite has read their targets.
        _gl.Finish();
        bool together = !_drawnKinds.Add(Job.Kind);
        for (int w = 0; w < _workerCount; w++)
        {
            var (first, end) = Job.Share(w, _workerCount);
            _workers[w].Begin(Job, first, end);
            if (!together) Finish(w);
        }
        for (int w = 0; together && w < _workerCount; w++) Finish(w);
        var failure = _failure;
        _failure = null;
        if (failure == null) return true;
        _unavailable = true;
        Log.Error("Draw workers failed; large draws are made on the calling thread from now on", failure);
        return false;
    }

    // Waits for a worker; the first failure of a draw is kept for after all have finished.
    void Finish(int worker)
    {
        try
        {
            _drawn[worker] = _workers[worker].Finish();
        }
        catch (InvalidOperationException exception)
        {
            _failure ??= exception;
        }
    }

    /// <summary>
    /// Draws the workers' targets onto the device's current render target and viewport, in <see cref="CompositeState"/>,
    /// which the caller applies; leaves the composite's program and texture units bound.
    /// </summary>
    public void Composite()
    {
        bool color = Job.Target.Color != null;
        _gl.UseProgram((color ? _colorComposite! : _depthComposite!).GlName);
        for (int w = 0; w < _workerCount; w++)
        {
            BindUnit(w, _drawn[w].Depth);
            if (!color) continue;
            BindUnit(_workerCount + w, _drawn[w].Color);
            BindUnit(2 * _workerCount + w, _drawn[w].Coverage);
        }
        _gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
    }

    /// <summary>The state the composite draws in: the device's depth test, nothing culled or blended.</summary>
    public static RenderState CompositeState => new(BlendMode.Off, DepthTest: true, DepthWrite: true, Cull: CullMode.Off);

    void BindUnit(int unit, uint texture)
    {
        _gl.BindTextureUnit((uint)unit, texture);
        _gl.BindSampler((uint)unit, 0);
    }

    bool StartWorkers()
    {
        if (_workers[^1] != null) return true;
        for (int w = 0; w < _workerCount; w++)
        {
            if (GlDrawWorker.Start(_gl, w) is not { } worker)
            {
                _unavailable = true;
                for (int started = 0; started < w; started++) _workers[started].Dispose();
                Array.Clear(_workers);
                return false;
            }
            _workers[w] = worker;
        }
        _colorComposite = LinkComposite("GL draw workers/Composite colour", "#define COLOR\n", colorTargets: true);
        _depthComposite = LinkComposite("GL draw workers/Composite depth", "", colorTargets: false);
        return true;
    }

    GlProgram LinkComposite(string name, string defines, bool colorTargets)
    {
        var header = $"#version 450\n#define WORKERS {_workerCount}\n" + defines;
        var program = GlProgram.Link(_gl, name, CompositeVertex, header + CompositeFragment);
        SetUnits(program, "_Depth", 0);
        if (colorTargets)
        {
            SetUnits(program, "_Color", _workerCount);
            SetUnits(program, "_Coverage", 2 * _workerCount);
        }
        return program;
    }

    void SetUnits(GlProgram program, string sampler, int firstUnit)
    {
        Span<int> units = stackalloc int[_workerCount];
        for (int w = 0; w < _workerCount; w++) units[w] = firstUnit + w;
        _gl.ProgramUniform1(program.GlName, program.Location(sampler), units);
    }

    public void Dispose()
    {
        foreach (var worker in _workers) worker?.Dispose();
        if (_colorComposite != null) _gl.DeleteProgram(_colorComposite.GlName);
        if (_depthComposite != null) _gl.DeleteProgram(_depthComposite.GlName);
    }
}
