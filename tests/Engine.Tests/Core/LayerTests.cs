/*
 * Checks the table of layer names and the bit masks built from it. The names are static state
 * shared by the tests, so the constructor resets the game to bring the default names back before
 * each one.
 */
namespace Engine.Tests.Core;

public sealed class LayerTests
{
    public LayerTests() => PlayerLoop.Reset();

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Nope", -1)]
    [InlineData("", -1)]
    [InlineData("ui", -1)]
    public void Default_layer_names(string name, int layer) => Assert.Equal(layer, Layers.NameToLayer(name));

    [Fact]
    public void Layers_can_be_named_and_unnamed_until_a_new_game_restores_the_defaults()
    {
        Layers.SetLayerName(8, "Creatures");
        // An empty name frees the layer: "UI" is no longer found and layer 5 reads back as empty.
        Layers.SetLayerName(5, "");

        Assert.Equal(8, Layers.NameToLayer("Creatures"));
        Assert.Equal(-1, Layers.NameToLayer("UI"));
        Assert.Equal("", Layers.LayerToName(5));
        // Reading a number beyond the 32 layers gives an empty name, while naming one throws.
        Assert.Equal("", Layers.LayerToName(40));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetLayerName(32, "x"));

        PlayerLoop.Reset();
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal(-1, Layers.NameToLayer("Creatures"));
    }

    [Fact]
    public void Masks_hold_the_bits_of_their_layers()
    {
        // An unknown name adds no bit, so the mask is 16 + 32 = 48.
        LayerMask mask = LayerMask.GetMask("Water", "UI", "Unknown");
        int bits = mask;

        Assert.Equal((1 << 4) | (1 << 5), bits);
        Assert.True(mask.Contains(4));
        Assert.False(mask.Contains(0));
        Assert.False(mask.Contains(32));
        // Layer 31 is the sign bit, so the mask is a negative int and must still be read as
        // holding it.
        Assert.True(((LayerMask)(1 << 31)).Contains(31));
        Assert.Equal(0, LayerMask.GetMask().Value);
    }
}
