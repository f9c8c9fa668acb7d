/*
 * Drives an Animator by hand and checks which state it is in, what its tracks wrote, and which
 * events it called. The constructor builds one character with a looping walk, a one-shot jump and
 * a trigger between them; xUnit makes a new instance for each test, so playback starts afresh.
 * Time moves through Advance, and EventLog records the calls in order.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests
{
    public sealed class EventLog : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void Footstep(string foot) => Calls.Add("step " + foot);

        public void Land() => Calls.Add("land");

        /// <summary>
        /// Takes an int, while the walk clip's Secret event carries no argument. No expected list
        /// holds "secret", so a call that got here would fail the tests.
        /// </summary>
        public void Secret(int value) => Calls.Add("secret");
    }

    readonly GameObject _character;
    readonly Animator _animator;
    readonly EventLog _log;

    public AnimatorTests()
    {
        World.Reset();
        _character = new GameObject("Character");
        new GameObject("arm").Transform.SetParent(_character.Transform);
        _animator = _character.AddComponent<Animator>();
        _log = _character.AddComponent<EventLog>();
        var walk = new AnimationClip { Name = "walk", Loop = true };
        // Local Y is twice the clip time, so 0.25 s samples as 0.5.
        walk.Tracks.Add(new TransformTrack("arm", TransformProperty.LocalPosition, [new(0, Vector3.Zero), new(1, new Vector3(0, 2, 0))]));
        walk.Events.Add(new AnimationEvent(0, "Footstep", "left"));
        walk.Events.Add(new AnimationEvent(0.5f, "Footstep", "right"));
        walk.Events.Add(new AnimationEvent(0.5f, "Secret"));
        var jump = new AnimationClip { Name = "jump" };
        jump.Tracks.Add(new ColorTrack("", [new(0, Color.White), new(0.5f, Color.Black)]));
        jump.Events.Add(new AnimationEvent(0.5f, "Land"));
        _character.AddComponent<SpriteRenderer>();
        _animator.AddState("Walk", walk);
        _animator.AddState("Jump", jump);
        _animator.AddTrigger("jumpNow", "Jump");
    }

    [Fact]
    public void StatesPlayByNameOrHashSampleTheirTracksAndLoop()
    {
        _animator.Play(Animator.StringToHash("Walk"));
        _animator.Advance(0.25f);
        Assert.Equal(0.5f, _character.Transform.Find("arm")!.LocalPosition.Y, 4);

        // 0.25 + 1 = 1.25 s wraps to 0.25 in the one-second loop, giving the same pose as before.
        _animator.Advance(1f);

        Assert.True(_animator.IsInState("Walk"));
        Assert.Equal(0.25f, _animator.Time, 4);
        Assert.Equal(0.5f, _character.Transform.Find("arm")!.LocalPosition.Y, 4);
    }

    [Fact]
    public void EventsFireOnceEachTimeThePlayheadPassesThemAndReplayStartsOver()
    {
        _animator.Play("Walk");
        // The first step passes 0 and 0.5; the second ends at 1.2, wrapped to 0.2, and passes only
        // 0 again.
        _animator.Advance(0.6f);
        _animator.Advance(0.6f);
        Assert.Equal(["step left", "step right", "step left"], _log.Calls);

        _log.Calls.Clear();
        _animator.Play("Walk");
        _animator.Advance(0.1f);
        Assert.Equal(["step left"], _log.Calls);
    }

    [Fact]
    public void ATriggerMovesToItsStateWhichHoldsItsLastFrame()
    {
        _animator.Play("Walk");
        _animator.SetTrigger("jumpNow");
        // Two seconds overrun the half-second jump. The log has no "step left", so the trigger
        // takes effect before the walk fires its event at 0.
        _animator.Advance(2f);

        Assert.True(_animator.IsInState("Jump"));
        Assert.Equal(Color.Black, _character.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(["land"], _log.Calls);
        _animator.Advance(1f);
        Assert.Equal(["land"], _log.Calls);
    }
}
