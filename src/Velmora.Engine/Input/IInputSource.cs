namespace Velmora.Engine.Input;

/// <summary>Fills the host's input state once a frame: the desktop window from its event queues, tests from a script.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}
