namespace Velmora.Engine.Core;

/// <summary>A loaded set of root objects. Scenes are built from their registered builder when loaded.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Finds a root object, or a descendant when <paramref name="name"/> is a path like "Root/Child".</summary>
    public GameObject? Find(string name)
    {
        string[] parts = name.Split('/');
        GameObject? found = roots.FirstOrDefault(r => r.Name == parts[0] && !r.IsDestroyed);
        for (int i = 1; i < parts.Length && found is not null; i++)
        {
            found = found.Transform.Find(parts[i])?.GameObject;
        }
        return found;
    }

    internal void AddRootObject(GameObject gameObject)
    {
        if (!roots.Contains(gameObject))
        {
            roots.Add(gameObject);
        }
        gameObject.Scene = this;
    }

    internal void RemoveRootObject(GameObject gameObject) => roots.Remove(gameObject);

    internal int IndexOfRoot(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void MoveRoot(GameObject gameObject, int index)
    {
        roots.Remove(gameObject);
        roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
    }

    public override string ToString() => Name;
}
