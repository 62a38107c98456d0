/*
 * Checks how InstancePacking.Pack copies the visible instances of parallel arrays into three
 * output arrays, and which argument shapes it refuses. The first test derives the expected result
 * with plain LINQ over the same flags, then compares order, offset, returned end index and
 * CountSet. The other two pass arrays one element too short, or a start index that does not fit,
 * and expect an ArgumentException.
 */
using System.Numerics;
using BRG;

namespace RenderFeature.Tests.BRG;

public sealed class InstancePackingTests
{
    [Theory]
    [InlineData(0, "mixed")]
    [InlineData(7, "mixed")]
    [InlineData(8, "mixed")]
    [InlineData(33, "mixed")]
    [InlineData(100, "mixed")]
    [InlineData(8, "all")]
    [InlineData(27, "all")]
    [InlineData(40, "runs")]     // whole runs of 8 visible, then 8 hidden
    [InlineData(21, "random")]
    public void Pack_keeps_visible_instances_in_index_order_at_the_offset(int count, string pattern)
    {
        // Seeding with the count gives each case the same flags on every run.
        var random = new Random(count);
        // The mixed pattern alternates blocks of eight: indices 0 to 7 hide multiples of three, 8
        // to 15 are drawn at random. ToArray fixes the flags once; a lazy query would draw new
        // ones at each enumeration.
        var visibility = Enumerable.Range(0, count).Select(i => pattern switch
        {
            "all" => true,
            "runs" => i / 8 % 2 == 0,
            "random" => random.Next(2) == 0,
            _ => i % 16 < 8 ? i % 3 != 0 : random.Next(2) == 0,
        }).ToArray();
        // Each array carries the index in a different component (X, W, Y), so a value taken from
        // the wrong instance shows up in the comparison.
        var positions = Enumerable.Range(0, count).Select(i => new Vector3(i, 0, 0)).ToArray();
        var rotations = Enumerable.Range(0, count).Select(i => new Quaternion(0, 0, 0, i)).ToArray();
        var scales = Enumerable.Range(0, count).Select(i => new Vector3(0, i, 0)).ToArray();
        var expected = Enumerable.Range(0, count).Where(i => visibility[i]).ToArray();
        // The two extra elements make room for the start index 2 passed to Pack.
        var (outPositions, outRotations, outScales) = (new Vector3[expected.Length + 2], new Quaternion[expected.Length + 2], new Vector3[expected.Length + 2]);

        int end = InstancePacking.Pack(visibility, positions, rotations, scales, new Vector3(0, 0, 5), outPositions, outRotations, outScales, 2);

        Assert.Equal(2 + expected.Length, end);
        Assert.Equal(expected.Length, InstancePacking.CountSet(visibility));
        // The offset's Z of 5 is added to positions alone; rotations and scales come through
        // unchanged.
        Assert.Equal(expected.Select(i => new Vector3(i, 0, 5)), outPositions[2..]);
        Assert.Equal(expected.Select(i => new Quaternion(0, 0, 0, i)), outRotations[2..]);
        Assert.Equal(expected.Select(i => new Vector3(0, i, 0)), outScales[2..]);
    }

    [Fact]
    public void Pack_refuses_outputs_shorter_than_the_visible_instances()
    {
        var visibility = Enumerable.Repeat(true, 9).ToArray();
        var instances = new Vector3[9];
        var outputs = new Vector3[8];
        // The first eight visible instances fill the outputs exactly and the ninth has no room.
        // Assert.Throws accepts this exact exception type, not a derived one.
        Assert.Throws<ArgumentException>(() =>
            InstancePacking.Pack(visibility, instances, new Quaternion[9], instances, Vector3.Zero, outputs, new Quaternion[8], outputs, 0));
    }

    public static TheoryData<string, int, int, int, int, int, int, int> BadShapes => new()
    {
        // Flags: two mixed runs of 7 visible (14 in all, the last one visible), which are read and written one by one
        // (a whole visible run goes through bounds-checked slices). Lengths of positions, rotations and scales, of the
        // three outputs, start index.
        { "positions short", 15, 16, 16, 16, 16, 16, 0 },
        { "rotations short", 16, 15, 16, 16, 16, 16, 0 },
        { "scales short", 16, 16, 15, 16, 16, 16, 0 },
        { "output positions short", 16, 16, 16, 13, 64, 64, 0 },
        { "output rotations short", 16, 16, 16, 64, 13, 64, 0 },
        { "output scales short", 16, 16, 16, 64, 64, 13, 0 },
        { "no room after the start index", 16, 16, 16, 15, 15, 15, 2 },
        { "negative start index", 16, 16, 16, 16, 16, 16, -1 },
    };

    /// <summary>Outputs that cannot hold the visible instances are refused before anything is written out of bounds.</summary>
    [Theory]
    [MemberData(nameof(BadShapes))]
    public void Pack_refuses_shapes_that_do_not_fit_the_visible_instances(string shape, int positions, int rotations, int scales,
        int outPositions, int outRotations, int outScales, int k)
    {
        // Index 15 is visible, so an input of 15 elements lacks it; 13 outputs, or 15 outputs
        // written from index 2, are one short of the 14 needed.
        var visibility = Enumerable.Range(0, 16).Select(i => i is not (0 or 8)).ToArray();

        var error = Record.Exception(() => InstancePacking.Pack(visibility, new Vector3[positions], new Quaternion[rotations], new Vector3[scales],
            Vector3.Zero, new Vector3[outPositions], new Quaternion[outRotations], new Vector3[outScales], k));

        // Derived types such as ArgumentOutOfRangeException pass too, but an
        // IndexOutOfRangeException from a raw array access does not.
        Assert.True(error is ArgumentException, $"{shape}: {error?.GetType().Name ?? "no error"}");
    }
}
