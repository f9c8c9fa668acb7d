/*
 * Tweens are tested by stepping the world in fixed slices and comparing the animated values with
 * hand-computed ones. Tweens register with the current world on creation, advance with its steps
 * and leave its list once finished or killed. Most checks use linear easing so that the expected
 * value is plain proportion. Later tests build sequences, which take over the tweens given to
 * them, and cover loops, delays, killing and time scale.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class TweenTests
{
    const float Frame = 0.1f;

    readonly Transform _transform;

    /// <summary>
    /// The reset has to come first, so that the object is created in the fresh world that the test
    /// then steps.
    /// </summary>
    public TweenTests()
    {
        World.Reset();
        _transform = new GameObject("moved").Transform;
    }

    /// <summary>
    /// Ten frames of the default length make one second, the duration of most tweens here.
    /// </summary>
    static void Frames(int count, float seconds = Frame) => World.Current.Step(count, seconds);

    [Fact]
    public void APositionTweenReachesItsEndExactlyAtItsDurationAndReportsOnce()
    {
        int completions = 0;
        _transform.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        Frames(5);
        Assert.Equal(5, _transform.Position.X, 3);
        Frames(5);
        // Compared without tolerance: the last frame must set the end value itself, whatever
        // rounding ten 0.1 s steps have gathered.
        Assert.Equal(10, _transform.Position.X);
        Assert.Equal(1, completions);
        // Extra frames after the end show that the callback is not repeated and that the finished
        // tween has left the world's list.
        Frames(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, World.Current.Tweens.Count);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0, EaseCurves.Evaluate(ease, 0));
        Assert.Equal(1, EaseCurves.Evaluate(ease, 1));
        // Inputs outside 0 to 1 are clamped to the end values and not extrapolated.
        Assert.Equal(0, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1, EaseCurves.Evaluate(ease, 1.5f));
        // Points just inside both ends must lie near the end values, which catches a curve that is
        // right at 0 and 1 only through the clamp and jumps beside them.
        Assert.InRange(EaseCurves.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        Assert.InRange(EaseCurves.Evaluate(ease, 0.001f), -0.1f, 0.1f);
    }

    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    /// <summary>
    /// Expected values at t = 0.25: InQuad 0.25² = 0.0625, OutQuad 1 - 0.75² = 0.4375, OutCubic 1 -
    /// 0.75³ = 0.578125, InOutQuad 2 × 0.25² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.OutCubic, 0.578125f)]
    [InlineData(Ease.InOutQuad, 0.125f)]
    public void EasesShapeTheMiddleOfATween(Ease ease, float expectedAtQuarter)
    {
        float value = 0;
        Tweens.To(null, () => value, v => value = v, 1, 1f).SetEase(ease);
        Frames(1, 0.25f);
        Assert.Equal(expectedAtQuarter, value, 4);
    }

    [Fact]
    public void ADelayHoldsTheStartValueUntilItPassesAndTheStartIsReadThen()
    {
        var tween = _transform.TweenLocalPosition(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Frames(3);
        Assert.Equal(0, _transform.LocalPosition.Y);
        // Moves the object during the delay, at 0.3 s. The delay ends at 0.5 s and the tween then
        // runs from 2 to 4, so half a second later it stands at 3. A start captured at creation
        // would give 2.
        _transform.LocalPosition = new Vector3(0, 2, 0);
        Frames(2);
        Frames(5);
        Assert.Equal(3, _transform.LocalPosition.Y, 3);
        Frames(5);
        Assert.Equal(4, _transform.LocalPosition.Y);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void RestartLoopsJumpBackAndYoyoLoopsReturnAndAnEvenCountEndsAtTheStart()
    {
        float restart = 0, yoyo = 0;
        var a = Tweens.To(null, () => restart, v => restart = v, 1, 1f).SetEase(Ease.Linear).SetLoops(2);
        var b = Tweens.To(null, () => yoyo, v => yoyo = v, 1, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        // At 1.3 s both are 0.3 into their second loop: the restarting one has jumped back and
        // climbed to 0.3, the yoyo is on its way down at 1 - 0.3 = 0.7. At 2 s they end at 1 and
        // 0.
        Frames(13);
        Assert.Equal(0.3f, restart, 3);
        Assert.Equal(0.7f, yoyo, 3);
        Frames(7);
        Assert.Equal(1, restart);
        Assert.Equal(0, yoyo);
        Assert.True(a.IsComplete && b.IsComplete);
    }

    [Fact]
    public void AnEndlessLoopNeverCompletesAndKillCompletingItJustStopsIt()
    {
        bool completed = false;
        var tween = _transform.TweenScale(2f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        Frames(100);
        Assert.True(tween.IsActive);
        Assert.True(float.IsPositiveInfinity(tween.TotalDuration));

        // With endless loops there is no final value to jump to, so even complete: true only stops
        // the tween and the completion callback stays silent.
        tween.Kill(complete: true);
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void KillingByTargetByIdAndAllStopsOnlyTheMatchingTweens()
    {
        var other = new GameObject("other").Transform;
        bool completed = false;
        var byTarget = _transform.TweenPosition(Vector3.One, 1f);
        var sameTarget = _transform.TweenScale(3f, 1f);
        var byId = other.TweenPosition(Vector3.One, 1f).SetId("fly");
        var kept = other.TweenScale(2f, 1f).OnComplete(() => completed = true);

        // The kill calls return how many tweens they stopped: two on this transform, one by id,
        // and later the single one left.
        Assert.Equal(2, Tweens.Kill(_transform));
        Assert.Equal(1, Tweens.KillById("fly"));
        Frames(1);
        Assert.False(byTarget.IsActive || sameTarget.IsActive || byId.IsActive);
        Assert.True(kept.IsActive);
        // The position tween was killed before any frame ran, so the transform has not moved.
        Assert.Equal(Vector3.Zero, _transform.Position);
        Assert.True(Tweens.IsTweening(other));

        Assert.Equal(1, Tweens.KillAll());
        // Runs well past the one-second duration, so a killed tween that was still alive would
        // have completed by now.
        Frames(20);
        Assert.False(completed);
        Assert.Equal(0, World.Current.Tweens.Count);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndReports()
    {
        bool completed = false;
        _transform.TweenPosition(new Vector3(0, 0, 8), 2f).OnComplete(() => completed = true);
        Frames(1);
        // The jump and the callback happen within this call; no frame is stepped before the
        // checks.
        Tweens.Kill(_transform, complete: true);
        Assert.Equal(8, _transform.Position.Z);
        Assert.True(completed);
    }

    [Fact]
    public void ATweenOfADestroyedObjectStopsWithoutErrorsOrCompletion()
    {
        using var log = new MemoryLogSink();
        var image = GameObject.Create<RectTransform>("fading").AddComponent<Image>();
        bool completed = false;
        image.TweenFade(0, 1f).OnComplete(() => completed = true);
        Frames(2);
        EngineObject.Destroy(image.GameObject);
        // Steps beyond the tween's end. A tween still writing to the destroyed image would log an
        // error or report completion.
        Frames(20);
        Assert.False(completed);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ColourFadeAndAnchoredPositionTweensChangeTheirOwnValues()
    {
        var image = GameObject.Create<RectTransform>("img").AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 1);
        image.TweenColor(new Color(0, 0, 1, 1), 1f).SetEase(Ease.Linear);
        var text = GameObject.Create<RectTransform>("txt").AddComponent<Text>();
        text.TweenFade(0.2f, 1f).SetEase(Ease.Linear);
        var rect = (RectTransform)image.Transform;
        rect.TweenAnchoredPosition(new Vector2(100, 50), 1f).SetEase(Ease.Linear);

        Frames(5);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), image.Color);
        // Halfway from 1 to 0.2 is 0.6. The red channel is checked as well, because a fade may
        // change alpha alone.
        Assert.Equal(0.6f, text.Color.A, 3);
        Assert.Equal(1, text.Color.R);
        Assert.Equal(new Vector2(50, 25), rect.AnchoredPosition);
    }

    [Fact]
    public void EulerAngleTweensTurnFullTurnsAndRotationTweensTakeTheShortArc()
    {
        var spun = new List<float>();
        _transform.TweenLocalEulerAngles(new Vector3(0, 0, 720), 1f).SetEase(Ease.Linear);
        var other = new GameObject("turned").Transform;
        other.TweenRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 1f).SetEase(Ease.Linear);
        // Each 0.125 s frame turns 720° × 0.125 = 90°, so the fourth lands on a full turn and
        // wraps to 0. The shortest-arc tween is then halfway through its 90°, at 45.
        for (int i = 0; i < 4; i++)
        {
            Frames(1, 0.125f);
            spun.Add(Wrap(_transform.LocalEulerAngles.Z));
        }
        Assert.Equal([90f, 180f, 270f, 0f], spun.Select(a => MathF.Round(a)));
        Assert.Equal(45, Wrap(other.LocalEulerAngles.Z), 1);

        // Maps an angle into 0 up to 360, negative ones included: -90 becomes 270.
        static float Wrap(float a) => ((a % 360) + 360) % 360;
    }

    [Fact]
    public void ASequencePlaysAppendedTweensInTurnJoinedOnesTogetherAndCallsBackInOrder()
    {
        var order = new List<string>();
        float a = 0, b = 0, c = 0;
        // Timeline: a runs from 0 to 1 s with b beside it until 0.5 s, the interval lasts until
        // 1.5 s, the callback fires there, and c runs from 1.5 to 2.5 s.
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(null, () => a, v => a = v, 1, 1f).SetEase(Ease.Linear).OnComplete(() => order.Add("a")))
            .Join(Tweens.To(null, () => b, v => b = v, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => order.Add("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => order.Add("callback"))
            .Append(Tweens.To(null, () => c, v => c = v, 1, 1f).SetEase(Ease.Linear));
        sequence.OnComplete(() => order.Add("sequence"));

        Assert.Equal(2.5f, sequence.Duration);
        // Three tweens went in, yet the world counts one: the sequence now drives them, so they
        // must not also advance on their own.
        Assert.Equal(1, World.Current.Tweens.Count);
        Frames(5);
        Assert.Equal((0.5f, 1f, 0f), (MathF.Round(a, 3), b, c));
        Frames(10);
        Assert.Equal(1, a);
        Assert.Equal(0f, c, 3);
        Assert.Equal(["b", "a", "callback"], order);
        // One frame more than the remaining second, so the time is surely past 2.5 s despite
        // rounding.
        Frames(11);
        Assert.Equal(1, c);
        Assert.Equal(["b", "a", "callback", "sequence"], order);
    }

    [Fact]
    public void ARestartingSequenceReplaysItsTweensFromTheirFirstStart()
    {
        float value = 0;
        int rounds = 0;
        Tweens.Sequence()
            .Append(Tweens.To(null, () => value, v => value = v, 10, 1f).SetEase(Ease.Linear).OnComplete(() => rounds++))
            .SetLoops(3);
        Frames(12);
        // At 1.2 s the second round is 0.2 in, giving 2. Had the start been read again, it would
        // have been 10 and the value would not move.
        Assert.Equal(2, value, 3);
        Assert.Equal(1, rounds);
        // Passes the 3 s total. The inner tween's callback counts once a round, hence 3.
        Frames(20);
        Assert.Equal(10, value);
        Assert.Equal(3, rounds);
    }

    [Fact]
    public void ATweenInASequenceOrLoopingForEverIsRefused()
    {
        var sequence = Tweens.Sequence();
        var endless = _transform.TweenScale(2f, 1f).SetLoops(-1);
        // An endless tween has infinite length, so nothing could ever be placed after it.
        Assert.Throws<ArgumentException>(() => sequence.Append(endless));
        var once = _transform.TweenScale(2f, 1f);
        sequence.Append(once);
        // The tween already belongs to the first sequence, and a second owner would advance it
        // twice.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(once));
    }

    [Fact]
    public void TimeScaleSlowsTweensExceptThoseThatIgnoreIt()
    {
        float scaled = 0, unscaled = 0;
        Tweens.To(null, () => scaled, v => scaled = v, 1, 1f).SetEase(Ease.Linear);
        Tweens.To(null, () => unscaled, v => unscaled = v, 1, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        Time.TimeScale = 0;
        Frames(5);
        Assert.Equal(0, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void ADelayedCallRunsOnceAfterItsTimeAndATweenStartedInACallbackRunsFromTheNextFrame()
    {
        var calls = new List<int>();
        Tweens.DelayedCall(0.3f, () =>
        {
            calls.Add(Time.FrameCount);
            _transform.TweenPosition(Vector3.One, 0.1f).SetEase(Ease.Linear);
        });
        // Frame 3 reaches 0.3 s and fires the call. The tween created in it must not advance in
        // that same frame, so the position is still zero, and its whole 0.1 s passes in frame 4.
        Frames(3);
        Assert.Equal([3], calls);
        Assert.Equal(Vector3.Zero, _transform.Position);
        Frames(1);
        Assert.Equal(Vector3.One, _transform.Position);
    }

    /// <summary>
    /// A zero duration leaves no span to interpolate over, so a single frame must both apply the
    /// end scale and complete the tween.
    /// </summary>
    [Fact]
    public void ZeroDurationAppliesTheEndInTheFirstFrame()
    {
        var tween = _transform.TweenScale(4f, 0f);
        Frames(1);
        Assert.Equal(new Vector3(4), _transform.LocalScale);
        Assert.True(tween.IsComplete);
    }
}
