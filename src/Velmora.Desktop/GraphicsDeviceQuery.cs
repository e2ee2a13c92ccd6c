using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Asks the OpenGL driver of the open window what it draws with: renderer, vendor and version strings through the
/// GL entry points raylib loaded, and the dedicated memory through the first memory query the driver offers
/// (NVIDIA's GL extension, or Mesa's GLX renderer query). Whatever the driver does not answer stays unknown.
/// Call it on the window's thread after the window is open.
/// </summary>
internal static unsafe class GraphicsDeviceQuery
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;
    private const uint GlExtensions = 0x1F03;
    private const uint GlNumExtensions = 0x821D;
    private const uint GlDedicatedVideoMemoryNvx = 0x9047;
    private const int GlxRendererVideoMemoryMesa = 0x8187;

    public static GraphicsDevice Read()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr raylib))
        {
            return GraphicsDevice.Unknown;
        }
        var getString = (delegate* unmanaged<uint, byte*>)LoadedGlFunction(raylib, "glGetString");
        if (getString is null)
        {
            return GraphicsDevice.Unknown;
        }
        string? version = Text(getString(GlVersion));
        return new GraphicsDevice(
            Text(getString(GlRenderer)) ?? GraphicsDevice.UnknownText,
            Text(getString(GlVendor)) ?? GraphicsDevice.UnknownText,
            version is null ? GraphicsDevice.UnknownText : "OpenGL " + version,
            NvidiaMemoryMegabytes(raylib) ?? MesaMemoryMegabytes() ?? 0);
    }

    // raylib keeps each GL entry point it loaded in an exported variable named after the function.
    private static IntPtr LoadedGlFunction(IntPtr raylib, string name) =>
        NativeLibrary.TryGetExport(raylib, "glad_" + name, out IntPtr slot) ? Marshal.ReadIntPtr(slot) : IntPtr.Zero;

    private static string? Text(byte* text)
    {
        string? value = text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text)?.Trim();
        return string.IsNullOrEmpty(value) ? null : value;
    }

    private static int? NvidiaMemoryMegabytes(IntPtr raylib)
    {
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)LoadedGlFunction(raylib, "glGetIntegerv");
        var getStringi = (delegate* unmanaged<uint, uint, byte*>)LoadedGlFunction(raylib, "glGetStringi");
        if (getIntegerv is null || getStringi is null)
        {
            return null;
        }
        int count = 0;
        getIntegerv(GlNumExtensions, &count);
        for (uint i = 0; i < count; i++)
        {
            if (Text(getStringi(GlExtensions, i)) == "GL_NVX_gpu_memory_info")
            {
                int kilobytes = 0;
                getIntegerv(GlDedicatedVideoMemoryNvx, &kilobytes);
                return kilobytes > 0 ? kilobytes / 1024 : null;
            }
        }
        return null;
    }

    // Mesa's drivers answer through GLX; elsewhere (other systems, other drivers) there is nothing to ask.
    private static int? MesaMemoryMegabytes()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out IntPtr getProcAddressExport)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out IntPtr currentDisplayExport)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out IntPtr extensionsExport)
            || !NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out IntPtr defaultScreenExport))
        {
            return null;
        }
        IntPtr display = ((delegate* unmanaged<IntPtr>)currentDisplayExport)();
        if (display == IntPtr.Zero)
        {
            return null;
        }
        int screen = ((delegate* unmanaged<IntPtr, int>)defaultScreenExport)(display);
        string? extensions = Text(((delegate* unmanaged<IntPtr, int, byte*>)extensionsExport)(display, screen));
        if (extensions is null || !extensions.Split(' ').Contains("GLX_MESA_query_renderer"))
        {
            return null;
        }
        IntPtr query;
        fixed (byte* name = "glXQueryCurrentRendererIntegerMESA"u8)
        {
            query = ((delegate* unmanaged<byte*, IntPtr>)getProcAddressExport)(name);
        }
        if (query == IntPtr.Zero)
        {
            return null;
        }
        uint megabytes = 0;
        bool answered = ((delegate* unmanaged<int, uint*, int>)query)(GlxRendererVideoMemoryMesa, &megabytes) != 0;
        return answered && megabytes > 0 ? (int)Math.Min(int.MaxValue, megabytes) : null;
    }
}
