namespace Velmora.Engine.Platform;

/// <summary>Hands a URL to the system's default handler (browser, mail program).</summary>
public interface IUrlLauncher
{
    void Launch(Uri url);
}
