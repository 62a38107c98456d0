/*
 * Checks that the shares handed to a set of workers, once cut into pieces per draw, add up to the
 * whole job. The test lists each (draw, instance) pair in order, then walks the workers in turn
 * through Share and Pieces and compares the two lists, so a gap, an overlap or a swap fails.
 */
using Engine.Device;

namespace Engine.Tests.Device;

public sealed class DrawPiecesTests
{
    // Instance counts of consecutive indirect records, shared out to a number of workers.
    [Theory]
    [InlineData(new uint[] { 1, 90, 70, 79 }, 3)]
    [InlineData(new uint[] { 240 }, 4)]
    [InlineData(new uint[] { 0, 5, 0, 0, 7, 0 }, 2)]
    [InlineData(new uint[] { 2 }, 5)]
    [InlineData(new uint[] { 3, 1, 4, 1, 5, 9, 2, 6 }, 7)]
    [InlineData(new uint[] { 1000 }, 1)]
    public void Workers_shares_cover_every_instance_of_every_draw_once_and_in_order(uint[] instanceCounts, int workers)
    {
        var job = new GlDrawJob
        {
            Draws = [.. instanceCounts.Select((count, i) => new IndirectDrawArguments(6, count, 0, 0, (uint)(100 * i)))],
            DrawCount = instanceCounts.Length,
        };
        var expected = new List<(int Draw, uint Instance)>();
        for (int draw = 0; draw < instanceCounts.Length; draw++)
            for (uint instance = 0; instance < instanceCounts[draw]; instance++) expected.Add((draw, instance));

        var drawn = new List<(int Draw, uint Instance)>();
        // With 2 instances and 5 workers some shares hold nothing, and those must yield no piece
        // at all.
        for (int worker = 0; worker < workers; worker++)
        {
            var (first, end) = job.Share(worker, workers);
            foreach (var piece in job.Pieces(first, end))
            {
                Assert.True(piece.Count > 0, $"worker {worker} got an empty piece of draw {piece.Draw}");
                // Skipped counts from the draw's own start, not from its base instance of 100 * i.
                for (uint i = 0; i < piece.Count; i++) drawn.Add((piece.Draw, piece.Skipped + i));
            }
        }

        Assert.Equal(expected, drawn);
    }
}
