/*
 * Measures one headless frame while animators and looping audio sources do their work. Setup
 * builds one controller shared by the 50 runners and one clip shared by the 20 speakers, then runs
 * 120 frames so that measuring begins on a scene already in motion. After that each Frame call
 * advances the host, whose update reaches RunnerDriver and VolumeWobble, and these feed the
 * animators and the sources. The scene lives on between calls, so animation and volume carry on
 * from frame to frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Benchmarks;

/// <summary>
/// One headless frame with 50 runners animating (parameters set, events raised, transitions taken) and 20 looping
/// audio sources on the silent backend.
/// </summary>
[MemoryDiagnoser]
public class AnimationAudioFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(seed: 1);
        AnimatorController controller = RunnerController();
        for (int i = 0; i < 50; i++)
        {
            var runner = new GameObject($"runner {i}");
            // The runner stays inactive while its parts are added and filled in, so it is
            // activated with the controller and phase already set.
            runner.SetActive(false);
            runner.AddComponent<Animator>().controller = controller;
            runner.AddComponent<RunnerDriver>().phase = i;
            runner.SetActive(true);
        }
        var clip = AudioClip.Tone("hum", Waveform.Triangle, 220f, 0.3f);
        for (int i = 0; i < 20; i++)
        {
            var speaker = new GameObject($"speaker {i}");
            speaker.SetActive(false);
            AudioSource source = speaker.AddComponent<AudioSource>();
            source.clip = clip;
            source.loop = true;
            speaker.AddComponent<VolumeWobble>().phase = i;
            speaker.SetActive(true);
        }
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>
    /// The Jump trigger leads from Grounded to Airborne. OnGround starts true and the driver does
    /// not change it, so the way back depends on the exit time alone.
    /// </summary>
    private static AnimatorController RunnerController() => new()
    {
        parameters = [AnimatorParameter.Float("Forward"), AnimatorParameter.Bool("OnGround", true), AnimatorParameter.Trigger("Jump")],
        layers =
        [
            new AnimatorLayer
            {
                defaultState = "Grounded",
                states =
                [
                    new AnimatorState
                    {
                        name = "Grounded",
                        length = 0.6f,
                        rootVelocity = new Vector3(0, 0, 6),
                        rootVelocityParameter = "Forward",
                        events = [new("footLeft", 0.25f), new("footRight", 0.75f)],
                    },
                    new AnimatorState { name = "Airborne", length = 0.4f, loop = false, events = [new("takeoff", 0f)] },
                ],
                transitions =
                [
                    new AnimatorTransition { from = "Grounded", to = "Airborne", conditions = [new("Jump", AnimatorConditionMode.If)], duration = 0.1f },
                    new AnimatorTransition { from = "Airborne", to = "Grounded", hasExitTime = true, conditions = [new("OnGround", AnimatorConditionMode.If)] },
                ],
            },
        ],
    };

    /// <summary>Drives its animator as a character motor would, and jumps now and then.</summary>
    private sealed class RunnerDriver : Behaviour, IAnimationEventReceiver
    {
        public int phase;
        public int steps;
        private Animator animator = null!;

        public void AnimationEvent(string name) => steps++;

        protected internal override void Awake() => animator = GetComponent<Animator>()!;

        protected internal override void Update()
        {
            animator.SetFloat("Forward", 1f, 0.1f, Host.Time.DeltaTime);
            // The phase spreads the jumps out: runner 30 sets its trigger on frames 60, 150 and so
            // on. Phases run from 0 to 49, so no two runners set it on the same frame.
            if ((Host.Time.FrameCount + phase) % 90 == 0)
            {
                animator.SetTrigger("Jump");
            }
            // Nothing uses the value; the read adds the cost of a state query to the frame.
            _ = animator.GetCurrentState().NormalizedTime;
        }
    }

    /// <summary>Changes its source's volume every frame, so the backend hears about it.</summary>
    private sealed class VolumeWobble : Behaviour
    {
        public int phase;
        private AudioSource source = null!;

        protected internal override void Awake() => source = GetComponent<AudioSource>()!;

        protected internal override void Update()
        {
            // The sine keeps the volume between 0.25 and 0.75, and a full swing takes about 63
            // frames.
            source.volume = 0.5f + (0.25f * MathF.Sin((Host.Time.FrameCount + phase) * 0.1f));
            _ = source.IsPlaying;
        }
    }
}
