using Raylib_cs;
using Velmora.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// Applies the game's frame-rate wishes to the window: vertical sync when <see cref="Application.VSyncCount"/>
/// asks for it (the display then sets the pace), else <see cref="Application.TargetFrameRate"/>, else 60 fps.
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
        int frameRate = vsync ? 0 : application.TargetFrameRate > 0 ? application.TargetFrameRate : DefaultFrameRate;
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
