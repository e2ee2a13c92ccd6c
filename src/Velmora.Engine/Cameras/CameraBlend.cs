using System.Globalization;
using System.Numerics;

namespace Velmora.Engine.Cameras;

/// <summary>
/// A running blend into <see cref="CamB"/> from <see cref="CamA"/>, or from a blend that was running when this
/// one began (which then holds its weight). Whoever owns the blend advances <see cref="TimeInBlend"/>.
/// </summary>
public sealed class CameraBlend
{
    private CameraBlend(VirtualCameraBase? camA, CameraBlend? sourceBlend, VirtualCameraBase camB, CameraBlendDefinition definition, float duration)
    {
        CamA = camA;
        SourceBlend = sourceBlend;
        CamB = camB;
        Definition = definition;
        Duration = duration;
    }

    /// <summary>The outgoing camera, or null when the blend starts from <see cref="SourceBlend"/>.</summary>
    public VirtualCameraBase? CamA { get; }

    /// <summary>The blend that was running when this one began, frozen at its weight.</summary>
    public CameraBlend? SourceBlend { get; }

    public VirtualCameraBase CamB { get; }

    public CameraBlendDefinition Definition { get; }

    public float Duration { get; }

    public float TimeInBlend { get; set; }

    public bool IsComplete => TimeInBlend >= Duration;

    /// <summary>The incoming camera's share of the output, from 0 to 1.</summary>
    public float BlendWeight => Duration <= 0 ? 1 : Definition.Evaluate(TimeInBlend / Duration);

    public CameraState State => CameraState.Lerp(SourceState, CamB.State, BlendWeight);

    /// <summary>"B 40% from A": the incoming camera, its weight, and where the blend comes from.</summary>
    public string Description =>
        string.Create(CultureInfo.InvariantCulture, $"{CamB.Name} {(int)(BlendWeight * 100)}% from {(SourceBlend is null ? CamA?.Name ?? "(none)" : "(" + SourceBlend.Description + ")")}");

    private CameraState SourceState => SourceBlend?.State ?? CamA?.State ?? CamB.State;

    /// <summary>
    /// A blend from <paramref name="from"/> (or from <paramref name="activeBlend"/>, when one is running) to
    /// <paramref name="to"/>; null when the definition makes it a cut or there is nothing to blend from.
    /// </summary>
    public static CameraBlend? Create(VirtualCameraBase? from, VirtualCameraBase to, CameraBlendDefinition? definition, CameraBlend? activeBlend)
    {
        ArgumentNullException.ThrowIfNull(to);
        float duration = definition?.BlendTime ?? 0;
        if (definition is null || duration <= 0 || (from is null && activeBlend is null))
        {
            return null;
        }
        return activeBlend is null
            ? new CameraBlend(from, null, to, definition, duration)
            : new CameraBlend(null, activeBlend, to, definition, duration);
    }

    /// <summary>True when <paramref name="camera"/> takes part in this blend, directly or as a live child of a part.</summary>
    public bool Uses(VirtualCameraBase? camera)
    {
        if (camera is null)
        {
            return false;
        }
        if (ReferenceEquals(camera, CamA) || ReferenceEquals(camera, CamB))
        {
            return true;
        }
        return (SourceBlend?.Uses(camera) ?? false) || (CamA?.IsLiveChild(camera) ?? false) || CamB.IsLiveChild(camera);
    }

    /// <summary>Updates the states of every camera in the blend, each at most once this frame.</summary>
    public void UpdateCameraState(Vector3 worldUp, float deltaTime)
    {
        SourceBlend?.UpdateCameraState(worldUp, deltaTime);
        CamA?.UpdateCameraState(worldUp, deltaTime);
        CamB.UpdateCameraState(worldUp, deltaTime);
    }
}
