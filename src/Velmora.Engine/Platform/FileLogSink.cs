namespace Velmora.Engine.Platform;

/// <summary>Appends log lines to a file, flushed after each line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        writer = new StreamWriter(path, append: true) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message) => writer.WriteLine($"[{ConsoleLogSink.LevelText(level)}] {message}");

    public void Dispose() => writer.Dispose();
}
