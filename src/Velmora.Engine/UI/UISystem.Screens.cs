/*
 * Keeps the list of registered screen graphs and answers by name whether a live, active screen is
 * current in one of them.
 */
namespace Velmora.Engine.UI;

public sealed partial class UISystem
{
    private readonly List<ScreenGraph> graphs = [];

    /// <summary>Whether an enabled screen graph is showing the screen of that name.</summary>
    public bool IsScreenShown(string screenName)
    {
        for (int i = 0; i < graphs.Count; i++)
        {
            if (graphs[i].Current is { IsDestroyed: false, IsActiveAndEnabled: true } shown && shown.ScreenName == screenName)
            {
                return true;
            }
        }
        return false;
    }

    internal void Register(ScreenGraph graph)
    {
        // Registering a graph twice keeps one entry, so a single Unregister removes it completely.
        if (!graphs.Contains(graph))
        {
            graphs.Add(graph);
        }
    }

    internal void Unregister(ScreenGraph graph) => graphs.Remove(graph);
}
