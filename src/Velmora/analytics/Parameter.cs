using System.Globalization;

namespace Velmora.Services.Analytics;

/// <summary>
/// A named analytics value: a string, a 64-bit integer or a double. A number is kept unboxed (an integer as
/// itself, a double as its bits), so making a parameter allocates only the parameter.
/// </summary>
public partial class Parameter
{
    private readonly string name;
    private readonly string? text;
    private readonly long bits;
    private readonly ParameterType type;

    public Parameter(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        this.name = name;
        text = value;
        type = ParameterType.String;
    }

    public Parameter(string name, long value)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        bits = value;
        type = ParameterType.Integer;
    }

    public Parameter(string name, double value)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        bits = BitConverter.DoubleToInt64Bits(value);
        type = ParameterType.Double;
    }

    public string Name => name;

    /// <summary>The value: a string, a boxed long or a boxed double.</summary>
    public object Value => type switch
    {
        ParameterType.String => text!,
        ParameterType.Integer => bits,
        _ => DoubleValue,
    };

    public ParameterType Type => type;

    /// <summary>The value of a string parameter; null for the other kinds.</summary>
    public string? StringValue => text;

    /// <summary>The value of an integer parameter; 0 for the other kinds.</summary>
    public long IntegerValue => type == ParameterType.Integer ? bits : 0;

    /// <summary>The value of a double parameter; 0 for the other kinds.</summary>
    public double DoubleValue => type == ParameterType.Double ? BitConverter.Int64BitsToDouble(bits) : 0;

    /// <summary>The value as text, culture-independent.</summary>
    public string ValueText => type switch
    {
        ParameterType.String => text!,
        ParameterType.Integer => bits.ToString(CultureInfo.InvariantCulture),
        _ => DoubleValue.ToString(CultureInfo.InvariantCulture),
    };

    public override string ToString() => name + ": " + ValueText;
}
