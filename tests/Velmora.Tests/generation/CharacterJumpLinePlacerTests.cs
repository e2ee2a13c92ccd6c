/*
 * Checks the lines left in the scene where the character jumps, jumps again or begins a quick
 * landing. The constructor sets up a character at height 2, a shadow on the ground below it, and a
 * ground line between the two that the placer takes as its source. Each test then emits events on
 * the bus, which the placer gets from the shared service container, and reads the lines back from
 * the scene's root objects. Shared state is reset before and after each test.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.Tests.Generation;

[Collection(GameState.Name)]
public sealed class CharacterJumpLinePlacerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly DefaultEventSystem bus = new();
    private readonly GameObject character;
    private readonly GameObject shadow;
    private readonly CharacterJumpLinePlacer placer;

    public CharacterJumpLinePlacerTests()
    {
        GameState.Reset();
        host = HeadlessHost.Create();
        ServiceContainer.Shared.events = bus;
        character = new GameObject("Character", host.Engine);
        character.Transform.Position = new Vector3(0, 2, 10);
        shadow = new GameObject("Shadow", host.Engine);
        shadow.Transform.Position = new Vector3(0, 0, 10);
        var source = new GameObject("Ground Line", host.Engine);
        // As a child of the character the ground line moves with it, and it is not among the root
        // objects that Shown searches.
        source.Transform.SetParent(character.Transform, worldPositionStays: false);
        LineRenderer line = source.AddComponent<LineRenderer>();
        PositionGroundLineController follow = source.AddComponent<PositionGroundLineController>();
        follow.line = line;
        follow.start = character;
        follow.end = shadow;
        placer = source.AddComponent<CharacterJumpLinePlacer>();
        placer.sourceLine = line;
        placer.lineTemplate = DemoScene.JumpLine;
        // One frame runs with the fields above already set, before a test emits its first event.
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        GameState.Reset();
    }

    /// <summary>
    /// A line whose time is up stays in the scene inactive, so the active check is what separates
    /// shown lines from spare ones.
    /// </summary>
    private List<LineRenderer> Shown() =>
        [.. host.Scenes.ActiveScene.RootObjects.Where(o => o.Name == DemoScene.JumpLine.Name && o.ActiveSelf).Select(o => o.GetComponent<LineRenderer>()!)];

    [Fact]
    public void A_jump_leaves_a_line_five_units_tall_for_five_seconds()
    {
        bus.Emit(VelmoraEvents.CharacterJump, null, null);
        // The character moves before the next frame, yet the line is expected at the old place, so
        // its position has to be taken while the event is handled.
        character.Transform.Position += new Vector3(0, 1, 4);
        host.Step(3);

        LineRenderer line = Assert.Single(Shown());
        Assert.Equal([new Vector3(0, 2, 10), new Vector3(0, 7, 10)], line.points);
        Assert.Contains(host.Logs.Entries, e => e.Message == "Line placer trigger: characterJump");
        // This stops short of the limit by 0.2 less the three frames already run; the 0.3 that
        // follows goes past it.
        host.Advance(CharacterJumpLinePlacer.LineSeconds - 0.2);
        Assert.Single(Shown());
        host.Advance(0.3);
        Assert.Empty(Shown());
    }

    [Theory]
    [InlineData(VelmoraEvents.CharacterSecondJump)]
    [InlineData(VelmoraEvents.CharacterQuickLandBegin)]
    public void A_second_jump_or_quick_landing_line_takes_its_shape_from_the_ground_line_once_and_keeps_it(string eventName)
    {
        bus.Emit(eventName, null, null);
        host.Step();
        // Unlike a first jump's line, this one has had a frame to copy the ground line's ends.
        // Moving both ends afterwards shows that it no longer follows them.
        character.Transform.Position += new Vector3(0, 3, 6);
        shadow.Transform.Position += new Vector3(0, 0, 6);
        host.Step(3);

        LineRenderer line = Assert.Single(Shown());
        Assert.Equal([new Vector3(0, 2, 10), new Vector3(0, 0, 10)], line.points);
    }

    [Fact]
    public void Lines_that_have_gone_are_used_again()
    {
        bus.Emit(VelmoraEvents.CharacterJump, null, null);
        host.Advance(CharacterJumpLinePlacer.LineSeconds + 0.1);
        GameObject first = host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == DemoScene.JumpLine.Name);

        bus.Emit(VelmoraEvents.CharacterSecondJump, null, null);
        host.Step();

        Assert.Same(first.GetComponent<LineRenderer>(), Assert.Single(Shown()));
        // Inactive objects count here too, so a second line created and hidden would also fail the
        // test.
        Assert.Single(host.Scenes.ActiveScene.RootObjects, o => o.Name == DemoScene.JumpLine.Name);
    }
}
