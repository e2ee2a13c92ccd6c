namespace Velmora.Engine.Cameras;

/// <summary>
/// The enabled virtual cameras of a host and the camera events: activation (a camera becomes live, with the one
/// it takes over from) and cut (a camera became live without a blend).
/// </summary>
public sealed class VirtualCameraRegistry
{
    private readonly List<VirtualCameraBase> cameras = [];
    private readonly List<VirtualCameraBase> debugLabels = [];
    private long activations;

    internal VirtualCameraRegistry()
    {
    }

    /// <summary>Raised with the incoming camera and the outgoing one (null when none was live).</summary>
    public event Action<VirtualCameraBase, VirtualCameraBase?>? OnCameraActivated;

    public event Action<VirtualCameraBase>? OnCameraCut;

    public IReadOnlyList<VirtualCameraBase> Enabled => cameras;

    /// <summary>Cameras whose "name: description" line the brain shows on screen, in the order they asked.</summary>
    public IReadOnlyList<VirtualCameraBase> DebugLabels => debugLabels;

    public void AddDebugLabel(VirtualCameraBase camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!debugLabels.Contains(camera))
        {
            debugLabels.Add(camera);
        }
    }

    public void RemoveDebugLabel(VirtualCameraBase camera) => debugLabels.Remove(camera);

    /// <summary>The enabled top-level camera with the highest priority (the most recently enabled among equals), or null.</summary>
    public VirtualCameraBase? Top()
    {
        VirtualCameraBase? best = null;
        foreach (VirtualCameraBase camera in cameras)
        {
            if (camera.ParentCamera is not null)
            {
                continue;
            }
            if (best is null || camera.priority > best.priority || (camera.priority == best.priority && camera.ActivationOrder > best.ActivationOrder))
            {
                best = camera;
            }
        }
        return best;
    }

    public void RaiseCameraActivated(VirtualCameraBase incoming, VirtualCameraBase? outgoing)
    {
        ArgumentNullException.ThrowIfNull(incoming);
        OnCameraActivated?.Invoke(incoming, outgoing);
    }

    public void RaiseCameraCut(VirtualCameraBase camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        OnCameraCut?.Invoke(camera);
    }

    internal void Add(VirtualCameraBase camera)
    {
        camera.ActivationOrder = ++activations;
        cameras.Add(camera);
    }

    internal void Remove(VirtualCameraBase camera) => cameras.Remove(camera);
}
