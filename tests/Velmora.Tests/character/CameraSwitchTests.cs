/*
 * Tests that CameraSwitch cycles through its child cameras on unscaled time, fading out and in
 * through the shared transition at each switch. The transition is registered before the switch is
 * spawned, and GameState is reset around each test because that registration is global.
 */
using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Services;
using Velmora.Tests.UI;

namespace Velmora.Tests.Character;

[Collection(GameState.Name)]
public sealed class CameraSwitchTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public CameraSwitchTests() => GameState.Reset();

    public void Dispose()
    {
        host.Dispose();
        GameState.Reset();
    }

    [Fact]
    public void The_switch_fades_to_its_next_camera_every_cut_duration_of_real_time_and_restarts_from_the_first()
    {
        GateTransition fade = new GameObject("Fade", host.Engine).AddComponent<GateTransition>();
        ServiceContainer.Shared.smoothTransition = fade;
        CameraSwitch cameraSwitch = null!;
        host.Spawn(new Template("Switch", root =>
        {
            cameraSwitch = root.AddComponent<CameraSwitch>();
            cameraSwitch.cutDuration = 5;
            for (int i = 0; i < 3; i++)
            {
                var camera = new GameObject($"Camera {i}", host.Engine);
                camera.Transform.SetParent(root.Transform, worldPositionStays: false);
                camera.Transform.LocalPosition = new Vector3(i, 0, 0);
                camera.AddComponent<VirtualCamera>();
            }
        }));
        // With game time stopped, only a timer on real time can still reach the cut duration.
        host.Time.TimeScale = 0;
        host.Step();
        Assert.Equal([true, false, false], Active(cameraSwitch));

        host.Advance(4.9);
        Assert.Empty(fade.calls);
        // 4.9 s plus 0.2 s passes the 5 s cut once.
        host.Advance(0.2);
        Assert.Equal(["out", "in"], fade.calls);
        Assert.Equal([false, true, false], Active(cameraSwitch));
        // Now at 15.2 s, past the cuts at 10 and 15: the third camera has had its turn and the
        // first is back.
        host.Advance(10.1);
        Assert.Equal([true, false, false], Active(cameraSwitch));

        host.Advance(2);
        cameraSwitch.Enabled = false;
        host.Advance(20);
        // Three switches made two calls each; the 20 s spent disabled added none.
        Assert.Equal(6, fade.calls.Count);
        cameraSwitch.Enabled = true;
        Assert.Equal([true, false, false], Active(cameraSwitch));
    }

    private static bool[] Active(CameraSwitch cameraSwitch) => [.. cameraSwitch.cameras.Select(camera => camera.GameObject.ActiveSelf)];
}
