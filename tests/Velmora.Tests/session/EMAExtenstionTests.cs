/*
 * Checks the running average that EMA computes over a sequence of doubles, with its seed, its
 * weight and the constant and empty cases.
 */
using Velmora.Services;

namespace Velmora.Tests.Session;

public class EMAExtenstionTests
{
    [Fact]
    public void The_average_starts_at_the_first_value_and_weighs_each_next_by_two_over_period_plus_one()
    {
        double[] average = new double[] { 10, 20, 20 }.EMA(3);
        // Period 3 gives a weight of 2 / (3 + 1) = 0.5, so 10 moves to 15 and then to 17.5.
        Assert.Equal([10, 15, 17.5], average);
    }

    [Fact]
    public void The_average_of_a_constant_is_that_constant_and_an_empty_sequence_has_none()
    {
        Assert.All(Enumerable.Repeat(12.0, 20).EMA(20), v => Assert.Equal(12.0, v));
        Assert.Empty(Array.Empty<double>().EMA(20));
    }
}
