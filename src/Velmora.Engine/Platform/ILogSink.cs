namespace Velmora.Engine.Platform;

/// <summary>Where log lines go. Sinks may be called from any thread; the logger serialises the calls.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
