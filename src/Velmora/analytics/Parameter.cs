using System.Globalization;

namespace Velmora.Services.Analytics;

/// <summary>A named analytics value: a string, a 64-bit integer or a double.</summary>
public class Parameter
{
    private readonly string name;
    private readonly object value;
    private readonly ParameterType type;

    public Parameter(string name, string value) : this(name, value, ParameterType.String)
    {
    }

    public Parameter(string name, long value) : this(name, value, ParameterType.Integer)
    {
    }

    public Parameter(string name, double value) : this(name, value, ParameterType.Double)
    {
    }

    private Parameter(string name, object value, ParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        this.name = name;
        this.value = value;
        this.type = type;
    }

    public string Name => name;

    public object Value => value;

    public ParameterType Type => type;

    /// <summary>The value as text, culture-independent.</summary>
    public string ValueText => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    public override string ToString() => name + ": " + ValueText;
}
