using Engine;

namespace Pooling;

/// <summary>Replays, on reuse, the state its animator was playing when the object started, and stops the animator on recycle.</summary>
public sealed class RecyleAnimator : RecyleObj
{
    /// <summary>The animator to reset; the object's own when none is set.</summary>
    public Animator? animator;

    /// <summary>The hash of the state playing on layer 0 when the object started.</summary>
    public int initAnimationNameHash;

    protected override void Start()
    {
        if (IsNullOrDestroyed(animator))
            animator = GetComponent<Animator>();
        if (animator is not null)
            initAnimationNameHash = animator.CurrentStateHash;
    }

    public override void Reuse()
    {
        if (IsNullOrDestroyed(animator))
            return;
        animator.Enabled = true;
        animator.Play(initAnimationNameHash, 0, 0);
    }

    public override void Recyle()
    {
        if (!IsNullOrDestroyed(animator))
            animator.Enabled = false;
    }
}
