using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>
/// A looping background: the object moves by <see cref="speed"/>, and the tile that has left
/// <see cref="bounds"/> on the trailing side jumps to the leading edge and becomes the last tile.
/// </summary>
public class BackGroundRoll : Behaviour
{
    /// <summary>How far the background moves a second.</summary>
    public Vector3 speed;
    /// <summary>The tiles, in order along the direction of travel.</summary>
    public List<Transform?> bgs = [];
    /// <summary>The area a tile must stay in; one that leaves it on the trailing side jumps ahead.</summary>
    public Bounds bounds;

    int _current;
    int _last;

    protected override void Start()
    {
        _last = bgs.Count - 1;
        _current = speed.X > 0 || speed.Y < 0 ? _last : 0;
    }

    protected override void Update()
    {
        Transform.Position += speed * Time.DeltaTime;
        if (bgs.Count == 0 || bgs[_current] is not { } tile || tile.IsDestroyed)
            return;
        var p = tile.Position;
        bool horizontal = speed.X != 0;
        if (horizontal)
        {
            bool left = speed.X < 0;
            if (left ? p.X < bounds.Min.X : p.X > bounds.Max.X)
            {
                tile.Position = p with { X = left ? bounds.Max.X : bounds.Min.X };
                Advance(forward: left);
            }
        }
        else if (speed.Y != 0)
        {
            bool up = speed.Y > 0;
            if (up ? p.Y > bounds.Max.Y : p.Y < bounds.Min.Y)
            {
                tile.Position = p with { Y = up ? bounds.Min.Y : bounds.Max.Y };
                Advance(forward: !up);
            }
        }
    }

    /// <summary>The moved tile becomes the last one; the next in scrolling order becomes current.</summary>
    void Advance(bool forward)
    {
        _last = _current;
        _current = forward ? (_current + 1) % bgs.Count : (_current - 1 + bgs.Count) % bgs.Count;
    }
}
