using Raylib_cs;
using Velmora.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// Applies the game's frame-rate wishes to the window: with <see cref="Application.VSyncCount"/> N above 0,
/// vertical sync and a cap of the display's refresh rate divided by N (the cap also holds where vertical sync is
/// ignored, as under a virtual display); else <see cref="Application.TargetFrameRate"/>, else 60 fps.
/// raylib is told only when a wish changes.
/// </summary>
public sealed class FramePacing
{
    public const int DefaultFrameRate = 60;

    private int appliedFrameRate = -1;
    private bool? appliedVSync;

    public void Apply(Application application)
    {
        ArgumentNullException.ThrowIfNull(application);
        bool vsync = application.VSyncCount > 0;
        int frameRate = vsync
            ? Math.Max(1, RefreshRate() / application.VSyncCount)
            : application.TargetFrameRate > 0 ? application.TargetFrameRate : DefaultFrameRate;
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

    private static int RefreshRate()
    {
        int rate = GetMonitorRefreshRate(GetCurrentMonitor());
        return rate > 0 ? rate : DefaultFrameRate;
    }
}
