/*
 * Checks that tweens run for their set time on the chosen clock, can be awaited and aborted, and
 * that the easings and the curve have the expected shape. The tween tests step a headless host in
 * frames of 1/60 s; the easing and curve tests evaluate numbers directly and need no host.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class TweenTests
{
    [Fact]
    public void A_real_time_tween_ends_on_time_while_the_game_is_paused_and_a_scaled_one_waits()
    {
        using var host = HeadlessHost.Create();
        host.Time.TimeScale = 0;
        float real = 0;
        float scaled = 0;
        var realTween = Tween.Float(host.Engine, 0, 10, 0.5f, v => real = v, Ease.Linear, TimeKind.Real);
        var scaledTween = Tween.Float(host.Engine, 0, 10, 0.5f, v => scaled = v, Ease.Linear, TimeKind.Scaled);

        host.Advance(0.25);
        // Half the time gives half the way, 5, to two decimals; the end value below must be
        // exactly 10.
        Assert.Equal(5, real, 2);
        host.Advance(0.25);

        Assert.True(realTween.IsComplete);
        Assert.Equal(10, real);
        Assert.True(scaledTween.IsPlaying);
        Assert.Equal(0, scaled);
    }

    [Fact]
    public void Awaiting_a_tween_resumes_in_its_last_frame_and_an_aborted_one_cancels_the_await()
    {
        using var host = HeadlessHost.Create();
        var rect = new Velmora.Engine.Core.GameObject("panel").AddComponent<RectTransform>();
        var move = Tween.AnchoredPosition(rect, new Vector2(0, 100), 0.1f, Ease.InOutQuad, TimeKind.Real);
        long resumedIn = -1;
        async Task Follow()
        {
            await move;
            resumedIn = host.Time.FrameCount;
        }
        // Runs up to its await at once, so the wait is in place before the first frame.
        Task following = Follow();
        var fade = Tween.Float(host.Engine, 0, 1, 1, _ => { }, Ease.Linear, TimeKind.Real);
        async Task Wait() => await fade;
        Task waiting = Wait();

        host.Step(6);
        Assert.True(following.IsCompletedSuccessfully);
        // 0.1 s is six frames of 1/60 s; the continuation runs inside the sixth, not one frame
        // later.
        Assert.Equal(6, resumedIn);
        Assert.Equal(new Vector2(0, 100), rect.anchoredPosition);

        // After six frames the 1 s fade is still playing, so the abort meets an open await.
        fade.Abort();
        host.Step();
        Assert.True(waiting.IsCanceled);
    }

    /// <summary>
    /// InQuad gives 0.5 * 0.5 = 0.25, OutQuad 1 - 0.25 = 0.75, and InOutQuad in its first half 2 *
    /// 0.25 * 0.25 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Easings_shape_progress(Ease ease, float t, float expected) =>
        Assert.Equal(expected, new Easing(ease).Evaluate(t), 4);

    [Fact]
    public void The_ease_in_out_curve_is_flat_at_both_ends_and_symmetric()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0, curve.Evaluate(0));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(1 - curve.Evaluate(0.2f), curve.Evaluate(0.8f), 4);
        // Past its last key the curve holds the end value.
        Assert.Equal(1, curve.Evaluate(2));
        // A straight line would give 0.05 here; a smaller value shows the slow start.
        Assert.True(curve.Evaluate(0.05f) < 0.05f);
    }
}
