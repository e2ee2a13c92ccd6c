using System.Reflection;
using Velmora.Engine.Core;

namespace Velmora.Events;

/// <summary>Turns one bus event into a scene-set reaction. The payload is not read.</summary>
public sealed class VelmoraEventListener : Behaviour
{
    private readonly BusListenerState state;

    public VelmoraEventListener()
    {
        state = new BusListenerState(this, () => Event, OnBusEvent);
    }

    /// <summary>The catalogue's names, as (constant name, value), for choosing <see cref="Event"/>.</summary>
    public static IReadOnlyList<(string Name, string Value)> EventNames { get; } =
        [.. typeof(VelmoraEvents).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!))];

    public string Event { get; set; } = "";

    public SceneEvent OnEvent { get; set; } = new();

    protected override void OnEnable() => state.Request();

    protected override void OnDisable() => state.Request();

    private void OnBusEvent(IEvent content) => OnEvent.Invoke();
}
