using System.Globalization;
using System.Text.Json;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Services.Analytics;

/// <summary>
/// The game's own analytics back end: every event and user property becomes one JSON line (time from the
/// engine's real clock, name, typed parameters) in a file of the data folder; a line left incomplete by a crash
/// is ended before the next one. When a line would take the file past <see cref="RotateAtBytes"/>, the file
/// becomes "&lt;name&gt;.1" (replacing an older one) and a new one begins.
/// </summary>
public sealed class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    public const string EventScreenView = "screen_view";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string EventAdImpression = "ad_impression";
    public const string ParameterScreenName = "screen_name";
    public const string ParameterScreenClass = "screen_class";

    private readonly Time time;
    private readonly Func<Task<DependencyStatus>> dependencyCheck;

    /// <param name="dependencyCheck">
    /// Answers the dependency check; by default the file back end has nothing to install and is always available.
    /// </param>
    public AnalyticsSdk(string folder, Time time, long rotateAtBytes = 1 << 20, Func<Task<DependencyStatus>>? dependencyCheck = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rotateAtBytes);
        FilePath = Path.Combine(folder, FileName);
        this.time = time;
        RotateAtBytes = rotateAtBytes;
        this.dependencyCheck = dependencyCheck ?? (static () => Task.FromResult(DependencyStatus.Available));
    }

    public string FilePath { get; }

    public long RotateAtBytes { get; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => dependencyCheck();

    public void LogEvent(string name, IEnumerable<Parameter> parameters) => Append(writer =>
    {
        writer.WriteString("event", name);
        writer.WriteStartArray("parameters");
        foreach (Parameter parameter in parameters)
        {
            writer.WriteStartObject();
            writer.WriteString("name", parameter.Name);
            switch (parameter.Value)
            {
                case string text:
                    writer.WriteString("kind", "string");
                    writer.WriteString("value", text);
                    break;
                case long integer:
                    writer.WriteString("kind", "integer");
                    writer.WriteNumber("value", integer);
                    break;
                case double number:
                    writer.WriteString("kind", "double");
                    WriteDouble(writer, number);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    });

    public void SetUserProperty(string name, string value) => Append(writer =>
    {
        writer.WriteString("user_property", name);
        writer.WriteString("value", value);
    });

    // A crash or a full disk can leave the last line cut short; the next line must not be glued to it.
    private static void EndIncompleteLine(FileStream stream)
    {
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            if (stream.ReadByte() != '\n')
            {
                stream.WriteByte((byte)'\n');
            }
        }
        stream.Seek(0, SeekOrigin.End);
    }

    // JSON has no NaN or infinity (a run without markers has a hit ratio of 0/0); those go as text.
    private static void WriteDouble(Utf8JsonWriter writer, double number)
    {
        if (double.IsFinite(number))
        {
            writer.WriteNumber("value", number);
        }
        else
        {
            writer.WriteString("value", number.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Append(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", time.RealtimeSinceStartup);
            body(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            var file = new FileInfo(FilePath);
            if (file.Exists && file.Length > 0 && file.Length + buffer.Length > RotateAtBytes)
            {
                File.Move(FilePath, FilePath + ".1", overwrite: true);
            }
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            EndIncompleteLine(stream);
            buffer.WriteTo(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics: could not write to '{FilePath}': {e.Message}");
        }
    }
}
