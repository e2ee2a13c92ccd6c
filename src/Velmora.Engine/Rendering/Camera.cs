using Velmora.Engine.Hosting;
using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>A perspective camera looking along its object's forward axis (+Z). The main camera is the enabled one tagged "MainCamera".</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 500f;

    /// <summary>The running host's main camera, or null.</summary>
    public static Camera? Main => EngineHost.Current?.Rendering.MainCamera;

    public float Aspect => Host.Application.ScreenWidth / (float)Host.Application.ScreenHeight;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 position = Transform.Position;
            return Matrix4x4.CreateLookAt(position, position + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, Aspect, nearClip, farClip);

    /// <summary>Fills six planes of the view frustum, normals pointing inwards.</summary>
    public void GetFrustumPlanes(Span<Plane> planes) => Frustum.CalculatePlanes(ViewMatrix * ProjectionMatrix, planes);

    protected internal override void OnEnable() => Host.Rendering.Add(this);

    protected internal override void OnDisable() => Host.Rendering.Remove(this);
}
