using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>What a host draws: the enabled renderers and cameras, and the scene's light, fog and sky.</summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> meshRenderers = [];
    private readonly List<Camera> cameras = [];
    private readonly List<LineRenderer> lineRenderers = [];
    private readonly List<SpriteRenderer> spriteRenderers = [];
    // Effects come and go all through play; room for plenty from the start keeps their comings from growing the list.
    private readonly List<ParticleEmitter> particleEmitters = new(64);
    private readonly List<Outline> outlines = [];
    private readonly List<CullingSector> cullingSectors = [];

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    public IReadOnlyList<LineRenderer> LineRenderers => lineRenderers;

    public IReadOnlyList<SpriteRenderer> SpriteRenderers => spriteRenderers;

    public IReadOnlyList<ParticleEmitter> ParticleEmitters => particleEmitters;

    public IReadOnlyList<Outline> Outlines => outlines;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<CullingSector> CullingSectors => cullingSectors;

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

    internal void Add(LineRenderer renderer) => lineRenderers.Add(renderer);

    internal void Remove(LineRenderer renderer) => lineRenderers.Remove(renderer);

    internal void Add(SpriteRenderer renderer) => spriteRenderers.Add(renderer);

    internal void Remove(SpriteRenderer renderer) => spriteRenderers.Remove(renderer);

    internal void Add(ParticleEmitter emitter) => particleEmitters.Add(emitter);

    internal void Remove(ParticleEmitter emitter) => particleEmitters.Remove(emitter);

    internal void Add(Outline outline) => outlines.Add(outline);

    internal void Remove(Outline outline) => outlines.Remove(outline);

    /// <summary>Tests every enabled culling sector against the view's planes; renderers call it once a frame before drawing.</summary>
    public void Cull(ReadOnlySpan<Plane> planes)
    {
        for (int i = 0; i < cullingSectors.Count; i++)
        {
            cullingSectors[i].Cull(planes);
        }
    }

    internal void Add(CullingSector sector) => cullingSectors.Add(sector);

    internal void Remove(CullingSector sector) => cullingSectors.Remove(sector);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);
}
