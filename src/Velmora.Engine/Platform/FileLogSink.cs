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
        writer = new StreamWriter(path, append: true);
    }

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    // Written in pieces and flushed once, so a line costs one write and no string.
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        writer.Write('[');
        writer.Write(ConsoleLogSink.LevelText(level));
        writer.Write("] ");
        writer.Write(message);
        writer.WriteLine();
        writer.Flush();
    }

    public void Dispose() => writer.Dispose();
}
