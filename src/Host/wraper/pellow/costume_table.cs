using System.Numerics;
using Engine;

namespace Pellow;

/// <summary>A costume picture and its placement.</summary>
public class costume_table
{
    public bool originSize = true;
    public Sprite? sprite;
    public Vector2 offset;

    public bool nid_update_offset() => offset != Vector2.Zero;
}
