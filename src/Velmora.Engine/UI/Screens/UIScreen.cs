namespace Velmora.Engine.UI;

/// <summary>A named screen of a <see cref="ScreenGraph"/>: a view that the graph shows and hides.</summary>
public class UIScreen : View
{
    /// <summary>The name routes refer to; the object's name when empty.</summary>
    public string screenName = "";

    /// <summary>The kind of view this screen is ("Menu", "Gameplay", ...), as analytics and filters group screens.</summary>
    public string category = "";

    public string ScreenName => screenName.Length > 0 ? screenName : GameObject.Name;

    /// <summary>Called just before the screen's object is activated.</summary>
    protected internal virtual void ViewWillShow()
    {
    }

    /// <summary>Called just before the screen's object is deactivated.</summary>
    protected internal virtual void ViewWillHide()
    {
    }
}
