using Velmora.Engine.Input;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Hosting;

/// <summary>What a host is made of; hosts differ only in these.</summary>
public sealed class EngineHostOptions
{
    public required IClock Clock { get; init; }

    public required IInputSource InputSource { get; init; }

    public int Seed { get; init; }

    public IUrlLauncher UrlLauncher { get; init; } = new RecordingUrlLauncher();

    public INetworkProbe NetworkProbe { get; init; } = new SystemNetworkProbe();

    /// <summary>Null takes the player's data folder (see <see cref="Application.DefaultDataPath"/>).</summary>
    public string? PersistentDataPath { get; init; }

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>
    /// Runs worker jobs on the main thread in the frame after they are scheduled instead of on the thread pool,
    /// so their results appear on fixed frames and a run on a manual clock replays exactly.
    /// </summary>
    public bool InlineJobs { get; init; }

    /// <summary>Keeps every sound the silent audio backend is asked to play, for tests to read.</summary>
    public bool RecordAudio { get; init; }
}
