using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Hosting;

/// <summary>
/// A host without a window, on a manual clock: time moves only when <see cref="Step"/>, <see cref="StepFixed"/>
/// or <see cref="Advance"/> is called, and worker jobs run inline on the frame after they are scheduled. Input is scripted, logs are captured and URLs are recorded. Its data folder
/// is a fresh temporary one, removed on dispose, unless one is given.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? ownedDataFolder;

    private HeadlessHost(int seed, string? dataPath, bool echoLogs)
    {
        if (dataPath is null)
        {
            ownedDataFolder = Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(ownedDataFolder);
            dataPath = ownedDataFolder;
        }
        var sinks = new List<ILogSink> { Logs };
        if (echoLogs)
        {
            sinks.Add(new ConsoleLogSink());
        }
        Engine = new EngineHost(new EngineHostOptions
        {
            Clock = Clock,
            InputSource = Input,
            Seed = seed,
            UrlLauncher = Urls,
            PersistentDataPath = dataPath,
            LogSinks = sinks,
            RecordAudio = true,
            InlineJobs = true,
        });
    }

    public static HeadlessHost Create(int seed = 0, string? dataPath = null, bool echoLogs = false) => new(seed, dataPath, echoLogs);

    public EngineHost Engine { get; }

    public ManualClock Clock { get; } = new();

    public ScriptedInput Input { get; } = new();

    public CaptureLogSink Logs { get; } = new();

    public RecordingUrlLauncher Urls { get; } = new();

    /// <summary>Real seconds each stepped frame covers.</summary>
    public double FrameDelta { get; set; } = 1.0 / 60.0;

    public Time Time => Engine.Time;

    public Scheduler Scheduler => Engine.Scheduler;

    public SceneManager Scenes => Engine.Scenes;

    /// <summary>The engine's silent audio backend, which records what was played.</summary>
    public SilentAudioBackend Audio => Engine.AudioBackend as SilentAudioBackend ?? throw new InvalidOperationException("The host's audio backend was replaced.");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameDelta);
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames one fixed step long until <paramref name="steps"/> more fixed steps have run.</summary>
    public void StepFixed(int steps = 1)
    {
        if (Time.TimeScale <= 0)
        {
            throw new InvalidOperationException("Fixed steps cannot advance while the time scale is 0.");
        }
        long target = Time.FixedStepCount + steps;
        while (Time.FixedStepCount < target)
        {
            Clock.Advance(Time.FixedDeltaTime / Time.TimeScale);
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames of <see cref="FrameDelta"/> covering <paramref name="seconds"/> of real time; the last may be shorter.</summary>
    public void Advance(double seconds)
    {
        double left = seconds;
        while (left > 1e-9)
        {
            double delta = Math.Min(FrameDelta, left);
            Clock.Advance(delta);
            Engine.RunFrame();
            left -= delta;
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            Step();
        }
        if (!condition())
        {
            throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, like <see cref="StepUntil"/>, but while the content
    /// system has transfers or parsing under way off the main thread, it waits for that work to finish before the
    /// next frame. So every result arrives on the same frame however long the work took, and a test of downloads
    /// counts frames, never wall time; only frames stepped count towards <paramref name="maxFrames"/>.
    /// </summary>
    public async Task StepUntilAsync(Func<bool> condition, int maxFrames = 10_000)
    {
        int frames = 0;
        while (!condition())
        {
            if (Engine.Content.PendingBackgroundWork() is { } settled)
            {
                await settled;
                continue;
            }
            if (++frames > maxFrames)
            {
                throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
            }
            Step();
        }
    }

    public GameObject Spawn(Template template) => Engine.Instantiate(template);

    public void Dispose()
    {
        Engine.Dispose();
        if (ownedDataFolder is not null && Directory.Exists(ownedDataFolder))
        {
            Directory.Delete(ownedDataFolder, recursive: true);
        }
    }
}
