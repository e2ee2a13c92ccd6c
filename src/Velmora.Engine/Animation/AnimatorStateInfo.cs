namespace Velmora.Engine.Animation;

/// <summary>Where a layer is: its current state and how far into the current cycle.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, int CompletedCycles, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
