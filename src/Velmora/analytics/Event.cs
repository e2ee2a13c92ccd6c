namespace Velmora.Services.Analytics;

/// <summary>An analytics event: a name and its parameters in order.</summary>
public sealed class Event(string name, Parameter[] parameters)
{
    private readonly string name = name ?? throw new ArgumentNullException(nameof(name));
    private readonly Parameter[] parameters = parameters ?? [];

    public string Name => name;

    public IReadOnlyList<Parameter> Parameters => parameters;
}
