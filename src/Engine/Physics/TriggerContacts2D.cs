namespace Engine;

/// <summary>
/// Tells which 2D colliders touch an object's 2D colliders from one check to the next: those that
/// began touching (enter), go on touching (stay) and stopped (exit; a destroyed collider leaves without one).
/// </summary>
public sealed class TriggerContacts2D
{
    HashSet<Collider2D> _touching = [];

    /// <summary>Checks the contacts of the 2D colliders on <paramref name="owner"/> and reports the changes.</summary>
    public void Check(GameObject owner, Action<Collider2D> enter, Action<Collider2D> stay, Action<Collider2D> exit)
    {
        var now = new HashSet<Collider2D>();
        if (owner.ActiveInHierarchy)
        {
            foreach (var own in owner.GetComponents<Collider2D>())
                now.UnionWith(Overlap2D.OverlapCollider(own));
        }
        var before = _touching;
        _touching = now;
        foreach (var other in before)
        {
            if (!now.Contains(other) && !other.IsDestroyed)
                exit(other);
        }
        foreach (var other in now)
        {
            if (before.Contains(other))
                stay(other);
            else
                enter(other);
        }
    }
}
