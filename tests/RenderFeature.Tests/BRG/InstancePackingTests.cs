using System.Numerics;
using BRG;

namespace RenderFeature.Tests.BRG;

public sealed class InstancePackingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(33)]
    [InlineData(100)]
    public void Pack_keeps_visible_instances_in_index_order_at_the_offset(int count)
    {
        var random = new Random(count);
        var visibility = Enumerable.Range(0, count).Select(i => i % 16 < 8 ? i % 3 != 0 : random.Next(2) == 0).ToArray();
        var positions = Enumerable.Range(0, count).Select(i => new Vector3(i, 0, 0)).ToArray();
        var rotations = Enumerable.Range(0, count).Select(i => new Quaternion(0, 0, 0, i)).ToArray();
        var scales = Enumerable.Range(0, count).Select(i => new Vector3(0, i, 0)).ToArray();
        var expected = Enumerable.Range(0, count).Where(i => visibility[i]).ToArray();
        var (outPositions, outRotations, outScales) = (new Vector3[expected.Length + 2], new Quaternion[expected.Length + 2], new Vector3[expected.Length + 2]);

        int end = InstancePacking.Pack(visibility, positions, rotations, scales, new Vector3(0, 0, 5), outPositions, outRotations, outScales, 2);

        Assert.Equal(2 + expected.Length, end);
        Assert.Equal(expected.Length, InstancePacking.CountSet(visibility));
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
        Assert.Throws<ArgumentException>(() =>
            InstancePacking.Pack(visibility, instances, new Quaternion[9], instances, Vector3.Zero, outputs, new Quaternion[8], outputs, 0));
    }
}
