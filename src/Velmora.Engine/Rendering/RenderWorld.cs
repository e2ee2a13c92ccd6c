using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>What a host draws: the enabled renderers and cameras, and the scene's light, fog and sky.</summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> meshRenderers = [];
    private readonly List<Camera> cameras = [];

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    public Color skyColor = Color.SkyBlue;
    public Color ambientColor = new(90, 100, 120);
    public Color sunColor = new(255, 244, 214);

    /// <summary>Direction the sunlight travels in, towards the ground.</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    /// <summary>Distance where fog begins, and where it hides everything in the sky colour.</summary>
    public float fogStart = 60f;
    public float fogEnd = 160f;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera camera in cameras)
            {
                if (camera.GameObject.CompareTag(Tags.MainCamera))
                {
                    return camera;
                }
            }
            return null;
        }
    }

    internal void Add(MeshRenderer renderer) => meshRenderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => meshRenderers.Remove(renderer);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);
}
