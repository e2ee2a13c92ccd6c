namespace Velmora.Services.Analytics;

/// <summary>The kind of an analytics parameter's value.</summary>
public enum ParameterType
{
    String = 0,
    Integer = 1,
    Double = 2,
}
