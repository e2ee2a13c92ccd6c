namespace Velmora.UI.Transitions;

/// <summary>Where a transition's overlay is: blended in uncovers the screen, blended out covers it.</summary>
public enum State
{
    BlendedIn = 0,
    BlendedOut = 1,
    BlendingIn = 2,
    BlendingOut = 3,
}
