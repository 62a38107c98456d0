namespace Engine.Device;

/// <summary>
/// The parts of a job's draws that one range of its instances covers, in order, for <c>foreach</c>: each names a draw,
/// how many of its instances come before the range and how many the range takes. Instances are counted over the draws
/// in their order.
/// </summary>
ref struct GlDrawPieces
{
    readonly ReadOnlySpan<IndirectDrawArguments> _draws;
    readonly long _first;
    readonly long _end;
    int _index;
    long _drawStart;

    public GlDrawPieces(ReadOnlySpan<IndirectDrawArguments> draws, long first, long end)
    {
        _draws = draws;
        _first = first;
        _end = end;
        _index = -1;
    }

    public GlDrawPiece Current { get; private set; }

    public bool MoveNext()
    {
        while (++_index < _draws.Length && _drawStart < _end)
        {
            long start = _drawStart;
            _drawStart += _draws[_index].InstanceCount;
            long from = Math.Max(start, _first), to = Math.Min(_drawStart, _end);
            if (to <= from) continue;
            Current = new GlDrawPiece(_index, (uint)(from - start), (uint)(to - from));
            return true;
        }
        return false;
    }

    public readonly GlDrawPieces GetEnumerator() => this;
}

/// <summary>Instances <see cref="Skipped"/> up to <see cref="Skipped"/> + <see cref="Count"/> of draw <see cref="Draw"/>.</summary>
readonly record struct GlDrawPiece(int Draw, uint Skipped, uint Count);
