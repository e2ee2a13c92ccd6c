using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>A visible outline drawn around every mesh renderer of its object's tree while shown.</summary>
public sealed class Outline : Behaviour
{
    public Color color = Color.White;

    /// <summary>Outline thickness in world units.</summary>
    public float width = 0.05f;
    public bool shown = true;

    /// <summary>The renderers it outlines: its object's mesh renderers and those of its active children.</summary>
    public void CollectRenderers(List<MeshRenderer> into) => GameObject.CollectInChildren(into);

    /// <summary>The box around the outlined renderers, or null when it outlines nothing.</summary>
    public Bounds? Bounds
    {
        get
        {
            List<MeshRenderer> renderers = GameObject.GetComponentsInChildren<MeshRenderer>();
            Bounds? total = null;
            foreach (MeshRenderer renderer in renderers)
            {
                total = total is { } sum ? sum.Encapsulate(renderer.Bounds) : renderer.Bounds;
            }
            return total;
        }
    }

    protected internal override void OnEnable() => Host.Rendering.Add(this);

    protected internal override void OnDisable() => Host.Rendering.Remove(this);
}
