namespace Velmora.Engine.Platform;

/// <summary>Keeps the URLs it was asked to open; the headless host uses it so nothing leaves the machine.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<Uri> opened = [];

    public IReadOnlyList<Uri> Opened => opened;

    public void Launch(Uri url) => opened.Add(url);
}
