using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Services.Analytics;

/// <summary>
/// The game's own analytics back end: every event and user property becomes one JSON line (time from the
/// engine's real clock, name, typed parameters) in a file of the data folder; a line left incomplete by a crash
/// is ended before the next one. When a line would take the file past <see cref="RotateAtBytes"/>, the file
/// becomes "&lt;name&gt;.1" (replacing an older one) and a new one begins. The file stays open between lines and
/// each line is formatted into the same buffer and written with one call, so reporting allocates nothing.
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
    private readonly ArrayBufferWriter<byte> line = new(1024);
    private readonly Utf8JsonWriter writer;
    private SafeFileHandle? file;

    // Where this writer's last line ended; a file that is longer was written by someone else since.
    private long end;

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
        writer = new Utf8JsonWriter(line);
    }

    public string FilePath { get; }

    public long RotateAtBytes { get; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => dependencyCheck();

    public void LogEvent(string name, IReadOnlyList<Parameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        BeginLine();
        writer.WriteString("event", name);
        writer.WriteStartArray("parameters");
        for (int i = 0; i < parameters.Count; i++)
        {
            Parameter parameter = parameters[i];
            writer.WriteStartObject();
            writer.WriteString("name", parameter.Name);
            switch (parameter.Type)
            {
                case ParameterType.String:
                    writer.WriteString("kind", "string");
                    writer.WriteString("value", parameter.StringValue);
                    break;
                case ParameterType.Integer:
                    writer.WriteString("kind", "integer");
                    writer.WriteNumber("value", parameter.IntegerValue);
                    break;
                case ParameterType.Double:
                    writer.WriteString("kind", "double");
                    WriteDouble(parameter.DoubleValue);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        EndLine();
    }

    public void SetUserProperty(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        BeginLine();
        writer.WriteString("user_property", name);
        writer.WriteString("value", value);
        EndLine();
    }

    // JSON has no NaN or infinity (a run without markers has a hit ratio of 0/0); those go as text.
    private void WriteDouble(double number)
    {
        if (double.IsFinite(number))
        {
            writer.WriteNumber("value", number);
        }
        else
        {
            Span<char> text = stackalloc char[16];
            number.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
            writer.WriteString("value", text[..length]);
        }
    }

    private void BeginLine()
    {
        line.ResetWrittenCount();
        writer.Reset(line);
        writer.WriteStartObject();
        writer.WriteNumber("time", time.RealtimeSinceStartup);
    }

    private void EndLine()
    {
        writer.WriteEndObject();
        writer.Flush();
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
        try
        {
            Append(line.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Opened again for the next line, which then ends whatever this one left behind.
            Close();
            Log.Error($"Analytics: could not write to '{FilePath}': {e.Message}");
        }
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        SafeFileHandle handle = file ??= File.OpenHandle(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        long length = RandomAccess.GetLength(handle);
        if (length > 0 && length + bytes.Length > RotateAtBytes)
        {
            Close();
            File.Move(FilePath, FilePath + ".1", overwrite: true);
            handle = file = File.OpenHandle(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            length = RandomAccess.GetLength(handle);
        }
        if (length != end)
        {
            length = EndIncompleteLine(handle, length);
        }
        RandomAccess.Write(handle, bytes, length);
        end = length + bytes.Length;
    }

    // A crash or a full disk can leave the last line cut short; the next line must not be glued to it.
    private static long EndIncompleteLine(SafeFileHandle handle, long length)
    {
        if (length == 0)
        {
            return 0;
        }
        Span<byte> last = stackalloc byte[1];
        if (RandomAccess.Read(handle, last, length - 1) == 1 && last[0] == (byte)'\n')
        {
            return length;
        }
        RandomAccess.Write(handle, "\n"u8, length);
        return length + 1;
    }

    private void Close()
    {
        file?.Dispose();
        file = null;
        end = -1;
    }
}
