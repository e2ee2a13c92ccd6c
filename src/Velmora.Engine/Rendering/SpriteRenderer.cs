using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>A flat icon that always faces the camera, centred on its object.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public SpriteIcon icon = SpriteIcon.Star;
    public Color color = Color.White;

    /// <summary>Height of the icon in world units (scaled by the object's largest scale axis).</summary>
    public float size = 1f;

    public float WorldSize
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            return size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        }
    }

    /// <summary>A box that holds the icon whichever way it turns.</summary>
    public Bounds Bounds => new(Transform.Position, new Vector3(WorldSize));

    protected internal override void OnEnable() => Host.Rendering.Add(this);

    protected internal override void OnDisable() => Host.Rendering.Remove(this);
}
