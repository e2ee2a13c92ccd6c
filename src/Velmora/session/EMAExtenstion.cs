namespace Velmora.Services;

/// <summary>Exponential moving averages.</summary>
public static class EMAExtenstion
{
    /// <summary>
    /// The exponential moving average of <paramref name="values"/> over <paramref name="period"/>:
    /// out[0] = x[0], out[i] = α·x[i] + (1 − α)·out[i − 1], α = 2 / (period + 1).
    /// </summary>
    public static double[] EMA(this IEnumerable<double> values, int period)
    {
        ArgumentNullException.ThrowIfNull(values);
        double[] input = [.. values];
        double[] result = new double[input.Length];
        EMA(input, period, result);
        return result;
    }

    /// <summary>The same average written into <paramref name="result"/>, which must be as long as the input.</summary>
    public static void EMA(ReadOnlySpan<double> values, int period, Span<double> result)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(period, 1);
        if (result.Length != values.Length)
        {
            throw new ArgumentException("The result must be as long as the input.", nameof(result));
        }
        if (values.IsEmpty)
        {
            return;
        }
        double alpha = 2.0 / (period + 1);
        result[0] = values[0];
        for (int i = 1; i < values.Length; i++)
        {
            result[i] = (alpha * values[i]) + ((1 - alpha) * result[i - 1]);
        }
    }
}
