/*
 * Plays the demo scene on a headless host, stepped frame by frame with no real time involved, and
 * checks what its autopilot does. Each run follows one path: create a host from a seed, register
 * the scene, load it by name, then step until an object tagged as the player exists. One test
 * checks the milestones of a run in order, and the other records two runs and compares them.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Tests;

public class DemoRunnerTests
{
    [Fact]
    public void Autopilot_run_jumps_lands_on_a_box_flashes_the_gate_and_hits_the_wall()
    {
        using var host = HeadlessHost.Create(seed: 1);
        DemoScene.Register(host.Engine);
        host.Scenes.LoadSceneAsync(DemoScene.Name);
        host.StepUntil(() => host.Engine.FindWithTag(Tags.Player) is not null, maxFrames: 10);
        DemoRunner runner = host.Engine.FindWithTag(Tags.Player)!.GetComponent<DemoRunner>()!;
        GameObject gate = host.Scenes.ActiveScene.Find("Gate")!;
        MeshRenderer post = gate.Transform.Find("Left Post")!.GameObject.GetComponent<MeshRenderer>()!;
        // Read before the run reaches the gate, as this is the colour the post must leave and
        // later return to.
        Color restColor = post.color;

        // Stepping stops as soon as a flash is counted, so the next assertion sees the post while
        // it is still tinted.
        host.StepUntil(() => gate.GetComponent<DemoGate>()!.FlashCount > 0, maxFrames: 1200);

        Assert.NotEqual(restColor, post.color);
        Assert.True(runner.JumpCount >= 3, $"{runner.JumpCount} jumps before the gate");
        Assert.True(runner.BoxLandingCount >= 1, "never landed on a platform");
        Assert.Contains(host.Audio.Played, p => p.ClipName == DemoSounds.JumpName);

        host.StepUntil(() => runner.WallHitCount > 0, maxFrames: 600);

        Assert.Equal(restColor, post.color);
        Assert.False(runner.IsRunning);
        Assert.True(runner.Transform.Position.Z < DemoScene.WallZ);
        Assert.Contains(host.Audio.Played, p => p.ClipName == DemoSounds.ThudName);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run_frame_for_frame()
    {
        Assert.Equal(RecordRun(seed: 3), RecordRun(seed: 3));
    }

    // What a replay must reproduce: every sound with its frame, and the runner's position every 30 frames.
    private static List<string> RecordRun(int seed)
    {
        using var host = HeadlessHost.Create(seed);
        DemoScene.Register(host.Engine);
        host.Scenes.LoadSceneAsync(DemoScene.Name);
        host.StepUntil(() => host.Engine.FindWithTag(Tags.Player) is not null, maxFrames: 10);
        Transform runner = host.Engine.FindWithTag(Tags.Player)!.Transform;
        var trace = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            // 40 samples of 30 frames cover 1200 frames after the player appears.
            host.Step(30);
            trace.Add($"{host.Time.FrameCount}: {runner.Position}");
        }
        trace.AddRange(host.Audio.Played.Select(p => $"{p.Frame}: {p.ClipName}"));
        return trace;
    }
}
