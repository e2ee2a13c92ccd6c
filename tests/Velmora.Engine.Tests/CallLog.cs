/*
 * Gives lifecycle tests a transcript to compare against. A Probe appends "label.Call" to the
 * CallLog in its log field as the engine calls it, and probes that share one log show their order
 * relative to each other in Lines.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests;

/// <summary>Records lifecycle calls as "name.Call" lines, in the order they happen.</summary>
public sealed class CallLog
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    /// <summary>
    /// The dot belongs to the prefix, so Of("a") returns "a.Awake" but not "ab.Awake".
    /// </summary>
    public List<string> Of(string name) => Lines.Where(l => l.StartsWith(name + ".", StringComparison.Ordinal)).ToList();
}

/// <summary>A behaviour that writes each of its lifecycle calls to a <see cref="CallLog"/>.</summary>
public class Probe : Behaviour
{
    public CallLog? log;
    public string label = "probe";
    public Action<Probe>? onAwake;
    public Action<Probe>? onUpdate;

    protected internal override void Awake()
    {
        // Written before the callback runs, so whatever onAwake sets off is logged after this
        // line.
        Write("Awake");
        onAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Write("OnEnable");

    protected internal override void Start() => Write("Start");

    protected internal override void FixedUpdate() => Write("FixedUpdate");

    protected internal override void Update()
    {
        Write("Update");
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Write("LateUpdate");

    protected internal override void OnDisable() => Write("OnDisable");

    protected internal override void OnDestroy() => Write("OnDestroy");

    private void Write(string call) => log?.Add($"{label}.{call}");
}
