/*
 * Checks that layer names resolve to their numbers, that a mask holds one bit per named layer, and
 * that an unknown name is quoted in the error.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class LayersTests
{
    [Fact]
    public void Layers_resolve_by_name_and_unknown_names_are_named_in_the_error()
    {
        Assert.Equal(Layers.Obstacle, Layers.NameToLayer("Obstacle"));
        Assert.Equal((1 << Layers.Coin) | (1 << Layers.Marker), Layers.Mask("Coin", "Marker"));
        ArgumentException error = Assert.Throws<ArgumentException>(() => Layers.NameToLayer("Lava"));
        Assert.Contains("'Lava'", error.Message, StringComparison.Ordinal);
    }
}
