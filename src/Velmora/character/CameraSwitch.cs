using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Services;
using Velmora.UI.Transitions;

namespace Velmora;

/// <summary>
/// Cycles through its child cameras while enabled: every <see cref="cutDuration"/> seconds of real time it fades
/// the screen out with the shared smooth transition, switches to the next camera and fades back in. It starts
/// again from the first camera at every enable.
/// </summary>
public sealed class CameraSwitch : Behaviour
{
    public float cutDuration = 5f;

    public List<VirtualCameraBase> cameras = [];
    public int currentCamera;

    private CancellationTokenSource? running;

    protected override void Awake()
    {
        foreach (VirtualCameraBase camera in GameObject.GetComponentsInChildren<VirtualCameraBase>(includeInactive: true))
        {
            if (!ReferenceEquals(camera.GameObject, GameObject))
            {
                cameras.Add(camera);
            }
        }
    }

    protected override void OnEnable()
    {
        if (cameras.Count == 0)
        {
            return;
        }
        foreach (VirtualCameraBase camera in cameras)
        {
            camera.GameObject.SetActive(false);
        }
        cameras[0].GameObject.SetActive(true);
        currentCamera = 0;
        var stop = new CancellationTokenSource();
        running = stop;
        // The cycle's waits resume on the main-thread context, also when the switch was enabled outside a frame.
        Host.MainContext.Post(_ => _ = CycleAsync(stop.Token), null);
    }

    protected override void OnDisable()
    {
        running?.Cancel();
        running = null;
    }

    private async Task CycleAsync(CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await GameTime.Delay(cutDuration, TimeKind.Real);
                if (stop.IsCancellationRequested)
                {
                    return;
                }
                ITransition? fade = ServiceContainer.Shared.smoothTransition;
                if (fade is not null)
                {
                    await fade.BlendOut();
                }
                if (stop.IsCancellationRequested)
                {
                    return;
                }
                cameras[currentCamera].GameObject.SetActive(false);
                currentCamera = (currentCamera + 1) % cameras.Count;
                cameras[currentCamera].GameObject.SetActive(true);
                if (fade is not null)
                {
                    await fade.BlendIn();
                }
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error($"The camera switch '{GameObject.Name}' stopped: ", e);
        }
    }
}
