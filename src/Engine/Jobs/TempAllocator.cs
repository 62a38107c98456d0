using System.Runtime.InteropServices;

namespace Engine.Jobs;

/// <summary>
/// Bump allocator behind <see cref="Allocator.Temp"/> and <see cref="Allocator.TempJob"/>.
/// Blocks are carved from reusable chunks; when the last live block is released the allocator
/// rewinds to the start, so a frame that releases what it takes allocates nothing after warm-up.
/// </summary>
internal static unsafe class TempAllocator
{
    const nuint ChunkBytes = 1 << 20;
    const nuint Alignment = 64;

    readonly record struct Chunk(nint Start, nuint Bytes);

    static readonly object s_lock = new();
    static readonly List<Chunk> s_chunks = [];
    static int s_chunkIndex;
    static nuint s_offset;
    static int s_liveBlocks;

    public static void* Allocate(nuint bytes)
    {
        lock (s_lock)
        {
            if (s_chunks.Count == 0) s_chunks.Add(NewChunk(Math.Max(ChunkBytes, bytes)));
            s_offset = (s_offset + Alignment - 1) & ~(Alignment - 1);
            if (s_offset + bytes > s_chunks[s_chunkIndex].Bytes)
            {
                s_chunkIndex++;
                s_offset = 0;
                if (s_chunkIndex == s_chunks.Count) s_chunks.Add(NewChunk(Math.Max(ChunkBytes, bytes)));
                else if (s_chunks[s_chunkIndex].Bytes < bytes)
                {
                    // Chunks past the current one hold no live block, so a small one can be replaced.
                    NativeMemory.AlignedFree((void*)s_chunks[s_chunkIndex].Start);
                    s_chunks[s_chunkIndex] = NewChunk(bytes);
                }
            }
            var block = (byte*)s_chunks[s_chunkIndex].Start + s_offset;
            s_offset += bytes;
            s_liveBlocks++;
            return block;
        }
    }

    public static void Release()
    {
        lock (s_lock)
        {
            if (--s_liveBlocks > 0) return;
            s_chunkIndex = 0;
            s_offset = 0;
        }
    }

    static Chunk NewChunk(nuint bytes) => new((nint)NativeMemory.AlignedAlloc(bytes, Alignment), bytes);
}
