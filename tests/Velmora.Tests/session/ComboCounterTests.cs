/*
 * Plays short scripts of runner moves through a ComboCounter and checks the points it banks, the
 * combos it announces and how each group ends. The constructor ties the counter to the fixture's
 * motor and records every end in one list, so a test can compare the order of banked and lost
 * groups. Counting starts only once a test calls Enable.
 */
using R3;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.Tests.Session;

public sealed class ComboCounterTests : IDisposable
{
    private readonly RunnerFixture runner = new();
    private readonly ComboCounter counter;
    private readonly List<string> ends = [];

    public ComboCounterTests()
    {
        counter = new ComboCounter(runner.Motor);
        counter.onComboEnd.Subscribe(banked => ends.Add(banked ? "banked" : "lost"));
    }

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Points are summed and then multiplied by the group's size: close, fly, fly gives (300 + 100
    /// + 100) * 3 = 1500. A heavy landing banks like a normal one, and a landing or crash with no
    /// open group ends nothing.
    /// </summary>
    [Theory]
    [InlineData("close fly fly land", 1500, "banked")]
    [InlineData("fly land fly heavy", 200, "banked banked")]
    [InlineData("close fly fly crash", 0, "lost")]
    [InlineData("fly land close fly crash land", 100, "banked lost")]
    [InlineData("land crash heavy", 0, "")]
    public void Landings_bank_each_flight_as_a_group_worth_its_points_times_its_size_and_a_crash_loses_it(string script, int total, string ended)
    {
        counter.Enable();
        foreach (string step in script.Split(' '))
        {
            runner.Play(step);
        }
        Assert.Equal(total, counter.TotalPoints());
        Assert.Equal(ended, string.Join(' ', ends));
    }

    [Fact]
    public void New_combos_are_announced_and_a_holder_of_a_finished_group_keeps_it()
    {
        var announced = new List<Combo>();
        counter.onNewCombo.Subscribe(announced.Add);
        counter.Enable();
        runner.Play("close");
        runner.Play("fly");
        // This list is held across the landing, so the counter must start a new list for the next
        // group instead of clearing this one.
        IReadOnlyList<Combo> group = counter.CurrentCombos;
        runner.Play("land");

        Assert.Equal([new Combo("Close contact", 300), new Combo("Flight over obstacle", 100)], announced);
        Assert.Equal(announced, group);
        Assert.Empty(counter.CurrentCombos);
    }

    [Fact]
    public void Nothing_is_counted_while_disabled_or_after_dispose()
    {
        runner.Play("fly");
        counter.Enable();
        counter.Disable();
        runner.Play("fly");
        runner.Play("land");
        counter.Enable();
        counter.Dispose();
        runner.Play("close");
        runner.Play("land");

        Assert.Empty(counter.CurrentCombos);
        Assert.Equal(0, counter.TotalPoints());
        Assert.Empty(ends);
    }

    [Fact]
    public void A_counter_needs_a_motor()
    {
        var failure = Assert.Throws<InvalidOperationException>(() => new ComboCounter(null));
        Assert.Equal("ThirdPersonCharacter is null! ABorting!", failure.Message);
    }

}
