/*
 * Tests how CustomCameraBlendList plays its instructions: holding a camera, fading out, switching
 * the view, blending and fading in. The constructor makes a main camera with a brain, a
 * controllable fade and a log of camera events; Build then spawns the list over cameras A and B.
 * Tests step quarter-second frames and compare three views of the same moment: the list's live
 * child, the brain's position and the fade's calls. These can disagree on purpose, since the list
 * moves on to B while the screen still shows A.
 */
using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Tests.UI;

namespace Velmora.Tests.Character;

public sealed class CustomCameraBlendListTests : IDisposable
{
    private static readonly Vector3 positionA = Vector3.Zero;
    private static readonly Vector3 positionB = new(10, 0, 0);

    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly List<string> events = [];
    private readonly CameraBrain brain;
    private readonly GateTransition fade;
    private CustomCameraBlendList list = null!;
    private VirtualCamera a = null!;
    private VirtualCamera b = null!;

    public CustomCameraBlendListTests()
    {
        // Frames of a quarter second: holds of 1 s end on the frame after the one that reaches them.
        host.FrameDelta = 0.25;
        var main = new GameObject("Main Camera", host.Engine) { Tag = Tags.MainCamera };
        main.AddComponent<Camera>();
        brain = main.AddComponent<CameraBrain>();
        fade = new GameObject("Fade", host.Engine).AddComponent<GateTransition>();
        // Keeps a fade-out pending until a test calls FinishBlendOut, so the covered phase can be
        // examined for as long as needed.
        fade.holdBlendOut = true;
        host.Engine.Cameras.OnCameraActivated += (incoming, outgoing) => events.Add($"activated {incoming.Name} from {outgoing?.Name ?? "none"}");
        host.Engine.Cameras.OnCameraCut += camera => events.Add($"cut {camera.Name}");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_single_instruction_without_loop_is_held_for_ever()
    {
        Build(loop: false, hold: 1, blendIntoB: null);
        // Build always adds two instructions; the second is taken out before the first frame runs.
        list.m_Instructions.RemoveAt(1);
        host.Advance(300);

        Assert.Equal(0, list.CurrentInstruction);
        Assert.Same(a, list.LiveChild);
        Assert.Equal(positionA, brain.Transform.Position);
        Assert.Empty(fade.calls);
    }

    [Theory]
    [InlineData(true, new[] { "A", "B", "A", "B" })]
    [InlineData(false, new[] { "A", "B" })]
    public void The_list_steps_through_its_instructions_and_starts_again_only_when_looping(bool loop, string[] expected)
    {
        Build(loop, hold: 1, blendIntoB: null);
        // Here the fades must end by themselves, or the sequence would wait at its first switch.
        fade.holdBlendOut = false;
        var seen = new List<string>();
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            // Records a name only when it differs from the last one, so a camera held for several
            // frames counts once.
            if (list.LiveChild is { } live && (seen.Count == 0 || seen[^1] != live.Name))
            {
                seen.Add(live.Name);
            }
        }
        Assert.Equal(expected, seen.Take(expected.Length));
        // A 1 s hold takes five frames of 0.25 s, so 40 frames show eight views when looping;
        // otherwise the list stops at B after two.
        Assert.Equal(loop ? 40 / 5 : 2, seen.Count);

        // Paused, the sequence stays where it is.
        host.Time.TimeScale = 0;
        int instruction = list.CurrentInstruction;
        host.Advance(30);
        Assert.Equal(instruction, list.CurrentInstruction);
    }

    [Fact]
    public void A_switch_keeps_the_old_view_until_the_fade_out_ends_then_shows_the_new_one_and_fades_in_after_the_blend()
    {
        Build(loop: false, hold: 1, blendIntoB: new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        host.Step(6);
        Assert.Equal(["out"], fade.calls);
        Assert.Same(b, list.LiveChild);

        // Two more seconds outlast the 1 s blend, so the unchanged position shows that the blend
        // waits for the fade-out.
        host.Step(8);
        Assert.Equal(positionA, brain.Transform.Position);

        fade.FinishBlendOut();
        host.Step();
        // A blend from A would stand at x = 2.5 after a quarter of its time. The view is already
        // at 10, because the blend runs from B to B.
        Assert.Equal(positionB, brain.Transform.Position);
        Assert.Equal(["out"], fade.calls);
        Assert.StartsWith("B 25% from B", list.Description, StringComparison.Ordinal);

        // The blend stood at 25 percent, so four more frames carry it past its full second, and
        // only then does the fade-in start.
        host.Step(4);
        Assert.Equal(["out", "in"], fade.calls);
        Assert.Equal("[B]", list.Description);
        Assert.Equal(["activated A from none", "activated Menu from none", "cut Menu", "activated B from B"], events);
    }

    [Fact]
    public void A_blend_of_no_time_is_a_cut_that_fades_in_at_once()
    {
        Build(loop: false, hold: 1, blendIntoB: new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0f));
        host.Step(6);
        fade.FinishBlendOut();
        host.Step();

        Assert.Equal(positionB, brain.Transform.Position);
        Assert.Equal(["out", "in"], fade.calls);
        // The duration decides, not the style: EaseInOut over 0 s is reported as a cut, whereas
        // the 1 s blend logs an activation last.
        Assert.Equal("cut B", events[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_the_list_off_while_the_screen_is_covered_uncovers_it(bool fadeOutFinished)
    {
        Build(loop: false, hold: 1, blendIntoB: null);
        // Six frames end the first hold and start the fade-out, so the list is switched off
        // mid-transition.
        host.Step(6);
        if (fadeOutFinished)
        {
            fade.FinishBlendOut();
        }
        list.GameObject.SetActive(false);

        // In both cases one fade-in must follow; without it the screen would stay covered with no
        // list left to uncover it.
        Assert.Equal(["out", "in"], fade.calls);
    }

    /// <summary>A list "Menu" over cameras A and B (B inactive), holding each for <paramref name="hold"/> seconds.</summary>
    private void Build(bool loop, float hold, CameraBlendDefinition? blendIntoB)
    {
        host.Spawn(new Template("Menu", root =>
        {
            list = root.AddComponent<CustomCameraBlendList>();
            list.m_Loop = loop;
            list.transition = fade;
            a = Child(root, "A", positionA);
            b = Child(root, "B", positionB);
            b.GameObject.SetActive(false);
            list.m_Instructions.Add(new CustomCameraBlendList.Instruction { m_VirtualCamera = a, m_Hold = hold });
            // Without a given blend, B is entered by a cut of zero length.
            list.m_Instructions.Add(new CustomCameraBlendList.Instruction { m_VirtualCamera = b, m_Hold = hold, m_Blend = blendIntoB ?? new CameraBlendDefinition(CameraBlendStyle.Cut, 0) });
        }));
    }

    private static VirtualCamera Child(GameObject parent, string name, Vector3 position)
    {
        // Created in the parent's host, so both belong to the same engine.
        var child = new GameObject(name, parent.Host);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        return child.AddComponent<VirtualCamera>();
    }
}
