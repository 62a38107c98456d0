using Silk.NET.OpenGL;

namespace Engine.Device;

/// <summary>
/// A thread with an OpenGL context of its own that redoes a range of a job's instances into its own target. On a
/// software rasterizer the vertex stage of a draw runs on the thread that issued it, so workers drawing parts of one
/// draw at once share out that work.
/// </summary>
sealed unsafe class GlDrawWorker : IDisposable
{
    const int KeptTargets = 4;
    const string NothingVertex = "#version 450\nvoid main() { gl_Position = vec4(2.0, 2.0, 2.0, 1.0); }";

    readonly GL _gl;
    readonly GlxSharedContext _context;
    readonly Thread _thread;
    readonly SemaphoreSlim _start = new(0);
    readonly SemaphoreSlim _done = new(0);
    readonly List<GlWorkerTarget> _targets = [];
    GlDrawJob? _job;
    long _first;
    long _end;
    bool _stopping;
    Exception? _failure;
    GlWorkerTarget? _target;
    uint _nothingProgram;
    uint _emptyVertexArray;

    GlDrawWorker(GL gl, GlxSharedContext context, int index)
    {
        _gl = gl;
        _context = context;
        _thread = new Thread(Run) { IsBackground = true, Name = $"GL draw worker {index}" };
    }

    /// <summary>Starts a worker whose context shares with the one current on this thread; null where none can be made.</summary>
    public static GlDrawWorker? Start(GL gl, int index)
    {
        var context = GlxSharedContext.CreateSharingCurrent();
        if (context == null) return null;
        var worker = new GlDrawWorker(gl, context, index);
        worker._thread.Start();
        worker._done.Wait();
        if (worker._failure == null) return worker;
        worker._thread.Join();
        context.Dispose();
        return null;
    }

    /// <summary>Starts drawing instances <paramref name="first"/> up to <paramref name="end"/> of the job, counted over its draws in order.</summary>
    public void Begin(GlDrawJob job, long first, long end)
    {
        (_job, _first, _end) = (job, first, end);
        _start.Release();
    }

    /// <summary>Waits for the range begun last, and gives the target it was drawn into, complete.</summary>
    public GlWorkerTarget Finish()
    {
        _done.Wait();
        if (_failure is { } failure)
        {
            _failure = null;
            throw new InvalidOperationException($"{_thread.Name} failed to draw its part of a draw: {failure.Message}", failure);
        }
        return _target!;
    }

    public void Dispose()
    {
        _stopping = true;
        _start.Release();
        _thread.Join();
        _context.Dispose();
        _start.Dispose();
        _done.Dispose();
    }

    void Run()
    {
        if (!_context.MakeCurrent())
        {
            _failure = new InvalidOperationException("its context could not be made current");
            _done.Release();
            return;
        }
        SetFixedState();
        _nothingProgram = GlProgram.Link(_gl, $"{_thread.Name}/Nothing", NothingVertex, "#version 450\nvoid main() { }").GlName;
        _gl.CreateVertexArrays(1, out _emptyVertexArray);
        _done.Release();
        while (true)
        {
            _start.Wait();
            if (_stopping) break;
            try
            {
                Draw(_job!);
            }
            catch (Exception exception)
            {
                _failure = exception;
            }
            _done.Release();
        }
        foreach (var target in _targets) target.Delete(_gl);
        _gl.DeleteVertexArray(_emptyVertexArray);
        _gl.DeleteProgram(_nothingProgram);
        _context.Release();
    }

    // The conventions of the device's context, and a stencil that marks each pixel a fragment was written to.
    void SetFixedState()
    {
        _gl.FrontFace(FrontFaceDirection.CW);
        _gl.ClipControl(ClipControlOrigin.LowerLeft, ClipControlDepth.ZeroToOne);
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.DepthMask(true);
        _gl.Enable(EnableCap.StencilTest);
        _gl.StencilFunc(StencilFunction.Always, 1, 0xFF);
        _gl.StencilOp(StencilOp.Keep, StencilOp.Keep, StencilOp.Replace);
        _gl.ClearDepth(1);
        _gl.ClearStencil(0);
    }

    void Draw(GlDrawJob job)
    {
        _target = TargetFor(job.Target);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _target.Framebuffer);
        _gl.Viewport(job.Viewport.X, job.Viewport.Y, (uint)job.Viewport.Width, (uint)job.Viewport.Height);
        _gl.Clear(ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
        if (job.Cull == CullMode.Off) _gl.Disable(EnableCap.CullFace);
        else
        {
            _gl.Enable(EnableCap.CullFace);
            _gl.CullFace(job.Cull == CullMode.Back ? TriangleFace.Back : TriangleFace.Front);
        }
        ForgetProgram();
        _gl.UseProgram(job.Program);
        for (int unit = 0; unit < job.UnitCount; unit++)
        {
            _gl.BindTextureUnit((uint)unit, job.Textures[unit]);
            _gl.BindSampler((uint)unit, job.Samplers[unit]);
        }
        var vertexArray = CreateVertexArray(job);
        DrawRange(job);
        _gl.BindVertexArray(0);
        _gl.DeleteVertexArray(vertexArray);
        _gl.Finish();
    }

    // Mesa takes a program's uniforms into a context when a draw finds another program bound than at its last draw;
    // rebinding alone does not count. A point drawn outside the view with a program of nothing in between makes the
    // next draw read the uniforms the device's context set since.
    void ForgetProgram()
    {
        _gl.UseProgram(_nothingProgram);
        _gl.BindVertexArray(_emptyVertexArray);
        _gl.DrawArrays(PrimitiveType.Points, 0, 1);
    }

    // The mesh's layout at binding 0, as the device's vertex arrays have it, and per-instance input k at binding k + 1.
    uint CreateVertexArray(GlDrawJob job)
    {
        _gl.CreateVertexArrays(1, out uint vertexArray);
        _gl.VertexArrayVertexBuffer(vertexArray, 0, job.VertexBuffer, 0, MeshVertex.Size);
        _gl.VertexArrayElementBuffer(vertexArray, job.IndexBuffer);
        Attribute(vertexArray, 0, 3, 0, 0);
        Attribute(vertexArray, 1, 3, 12, 0);
        Attribute(vertexArray, 2, 2, 24, 0);
        for (int k = 0; k < job.StreamCount; k++)
        {
            var stream = job.Streams[k];
            var binding = (uint)k + 1;
            _gl.VertexArrayVertexBuffer(vertexArray, binding, stream.Buffer, 0, (uint)stream.Stride);
            _gl.VertexArrayBindingDivisor(vertexArray, binding, 1);
            Attribute(vertexArray, stream.Location, stream.Components, 0, binding);
        }
        _gl.BindVertexArray(vertexArray);
        return vertexArray;
    }

    void Attribute(uint vertexArray, uint location, int components, uint offset, uint binding)
    {
        _gl.EnableVertexArrayAttrib(vertexArray, location);
        _gl.VertexArrayAttribFormat(vertexArray, location, components, VertexAttribType.Float, false, offset);
        _gl.VertexArrayAttribBinding(vertexArray, location, binding);
    }

    // The job's draws cut to this worker's range; a draw's base instance moves up by the instances it skips.
    void DrawRange(GlDrawJob job)
    {
        foreach (var piece in job.Pieces(_first, _end))
        {
            var draw = job.Draws[piece.Draw];
            if (draw.IndexCountPerInstance == 0) continue;
            _gl.DrawElementsInstancedBaseVertexBaseInstance(PrimitiveType.Triangles, draw.IndexCountPerInstance,
                DrawElementsType.UnsignedInt, (void*)((long)draw.StartIndex * sizeof(uint)), piece.Count,
                draw.BaseVertex, draw.StartInstance + piece.Skipped);
        }
    }

    GlWorkerTarget TargetFor(GlTargetShape shape)
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            var kept = _targets[i];
            if (kept.Shape != shape) continue;
            _targets.RemoveAt(i);
            _targets.Add(kept);
            return kept;
        }
        if (_targets.Count == KeptTargets)
        {
            _targets[0].Delete(_gl);
            _targets.RemoveAt(0);
        }
        var target = GlWorkerTarget.Create(_gl, shape);
        _targets.Add(target);
        return target;
    }
}
