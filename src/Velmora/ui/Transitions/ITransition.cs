namespace Velmora.UI.Transitions;

/// <summary>A full-screen overlay: blending out covers the screen, blending in uncovers it. Both can be awaited.</summary>
public interface ITransition
{
    Task BlendOut();

    Task BlendIn();
}
