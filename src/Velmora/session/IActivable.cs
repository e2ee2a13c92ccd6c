namespace Velmora;

/// <summary>A per-run object its run session switches on and off.</summary>
public interface IActivable
{
    void Enable();

    void Disable();
}
