namespace Engine.Device;

/// <summary>
/// An indexed draw of the device's context written out for the draw workers, each of which redoes it in its own context
/// over its own range of the draw's instances. Every name in it is shared between the contexts. One job is reused draw
/// after draw.
/// </summary>
sealed class GlDrawJob
{
    public const int MaxUnits = 32;
    public const int MaxStreams = 16;

    public uint Program;
    public readonly uint[] Textures = new uint[MaxUnits];
    public readonly uint[] Samplers = new uint[MaxUnits];
    public int UnitCount;
    public uint VertexBuffer;
    public uint IndexBuffer;
    public readonly GlInstanceStream[] Streams = new GlInstanceStream[MaxStreams];
    public int StreamCount;
    public CullMode Cull;
    public Viewport Viewport;
    public GlTargetShape Target;
    public IndirectDrawArguments[] Draws = [];
    public int DrawCount;

    /// <summary>What decides which shader variants the job's draw needs.</summary>
    public GlDrawKind Kind
    {
        get
        {
            var textures = new HashCode();
            for (int unit = 0; unit < UnitCount; unit++) textures.Add(Textures[unit]);
            return new GlDrawKind(Program, Target, Cull, textures.ToHashCode());
        }
    }

    /// <summary>Instances over all the draws, counted in their order.</summary>
    public long InstanceCount
    {
        get
        {
            long count = 0;
            for (int i = 0; i < DrawCount; i++) count += Draws[i].InstanceCount;
            return count;
        }
    }

    /// <summary>The instances worker <paramref name="worker"/> of <paramref name="workers"/> draws: an even share, in order.</summary>
    public (long First, long End) Share(int worker, int workers) =>
        (InstanceCount * worker / workers, InstanceCount * (worker + 1) / workers);

    /// <summary>The parts of the draws that instances <paramref name="first"/> up to <paramref name="end"/> fall in.</summary>
    public GlDrawPieces Pieces(long first, long end) => new(Draws.AsSpan(0, DrawCount), first, end);

    /// <summary>Indices the whole job draws: its vertex work.</summary>
    public long IndexCount
    {
        get
        {
            long count = 0;
            for (int i = 0; i < DrawCount; i++) count += (long)Draws[i].IndexCountPerInstance * Draws[i].InstanceCount;
            return count;
        }
    }
}

/// <summary>A per-instance vertex input: its location and width, and the buffer that feeds it one element per instance.</summary>
readonly record struct GlInstanceStream(uint Location, int Components, uint Buffer, int Stride);

/// <summary>A program drawn in one state onto one shape of target with one set of textures; textures are told apart by a hash of their names.</summary>
readonly record struct GlDrawKind(uint Program, GlTargetShape Target, CullMode Cull, int Textures);

/// <summary>Size and formats of a render target; <see cref="Color"/> is null for a depth-only target.</summary>
readonly record struct GlTargetShape(int Width, int Height, TextureFormat? Color, TextureFormat Depth);
