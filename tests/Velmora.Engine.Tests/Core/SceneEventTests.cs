using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Core;

public class SceneEventTests
{
    private sealed class Door : Behaviour
    {
        public List<string> calls = [];

        public void Open() => calls.Add($"{GameObject.Name} open");

        public void Close() => calls.Add($"{GameObject.Name} close");

        public void Lock(int code) => calls.Add($"lock {code}");
    }

    [Fact]
    public void Listeners_are_called_in_order_on_their_own_targets()
    {
        using var host = HeadlessHost.Create();
        var calls = new List<string>();
        Door front = new GameObject("front").AddComponent<Door>();
        Door back = new GameObject("back").AddComponent<Door>();
        front.calls = back.calls = calls;
        var reaction = new SceneEvent().AddListener(back, "Close").AddListener(front, "Open").AddListener(back, "Open");

        reaction.Invoke();

        Assert.Equal(["back close", "front open", "back open"], calls);
    }

    [Fact]
    public void Runtime_listeners_follow_the_scene_listeners_and_leave_when_removed()
    {
        using var host = HeadlessHost.Create();
        var calls = new List<string>();
        Door door = new GameObject("front").AddComponent<Door>();
        door.calls = calls;
        var reaction = new SceneEvent().AddListener(door, "Open");
        Action listening = () => calls.Add("code");
        reaction.AddListener(listening);
        reaction.AddListener(() => calls.Add("other"));

        reaction.Invoke();
        reaction.RemoveListener(listening);
        reaction.Invoke();

        Assert.Equal(["front open", "code", "other", "front open", "other"], calls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Lock")]
    public void A_method_that_does_not_resolve_is_logged_once_naming_object_and_method(string method)
    {
        using var host = HeadlessHost.Create();
        Door door = new GameObject("front").AddComponent<Door>();
        var reaction = new SceneEvent().AddListener(door, method).AddListener(door, "Open");

        reaction.Invoke();
        reaction.Invoke();

        string error = Assert.Single(host.Logs.Messages(LogLevel.Error));
        Assert.Contains("front", error, StringComparison.Ordinal);
        Assert.Contains($"'{method}'", error, StringComparison.Ordinal);
        Assert.Equal(["front open", "front open"], door.calls);
    }

    [Fact]
    public void A_destroyed_target_is_skipped()
    {
        using var host = HeadlessHost.Create();
        Door door = new GameObject("front").AddComponent<Door>();
        var reaction = new SceneEvent().AddListener(door, "Open");
        GameObject.Destroy(door.GameObject);
        host.Step();

        reaction.Invoke();

        Assert.Empty(door.calls);
        Assert.Empty(host.Logs.Messages(LogLevel.Error));
    }
}
