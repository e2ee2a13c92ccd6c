namespace Velmora.Engine.Core;

/// <summary>Makes its object the focus of the host's <see cref="WorldOrigin"/> while it is enabled.</summary>
public sealed class WorldOriginFocus : Behaviour
{
    protected internal override void OnEnable() => Host.Origin.Focus = Transform;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(Host.Origin.Focus, Transform))
        {
            Host.Origin.Focus = null;
        }
    }
}
