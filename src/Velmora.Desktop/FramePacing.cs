using Raylib_cs;
using Velmora.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// Applies the game's frame-rate wishes to the window. raylib is told only when a wish changes.
/// </summary>
public sealed class FramePacing(bool uncapped)
{
    public const int DefaultFrameRate = 60;

    private int appliedFrameRate = -1;
    private bool? appliedVSync;

    /// <summary>
    /// What the window does for these wishes: with a <see cref="Application.VSyncCount"/> above 0, vertical sync
    /// alone, so the display's refresh rate, or no limit where vertical sync is absent (as under a virtual display);
    /// every second refresh is never waited for, as it would halve a desktop's frame rate. Else a cap of
    /// <see cref="Application.TargetFrameRate"/>, else of 60 fps. Uncapped, for measuring, means neither.
    /// A cap of 0 is no cap.
    /// </summary>
    public static (bool VSync, int FrameRateCap) Choose(Application application, bool uncapped)
    {
        ArgumentNullException.ThrowIfNull(application);
        if (uncapped)
        {
            return (false, 0);
        }
        if (application.VSyncCount > 0)
        {
            return (true, 0);
        }
        return (false, application.TargetFrameRate > 0 ? application.TargetFrameRate : DefaultFrameRate);
    }

    public void Apply(Application application)
    {
        (bool vsync, int frameRate) = Choose(application, uncapped);
        if (appliedVSync != vsync)
        {
            if (vsync)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
            appliedVSync = vsync;
        }
        if (appliedFrameRate != frameRate)
        {
            SetTargetFPS(frameRate);
            appliedFrameRate = frameRate;
        }
    }
}
