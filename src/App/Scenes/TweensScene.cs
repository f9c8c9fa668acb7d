using System.Numerics;
using Engine;
using Engine.SceneManagement;
using Engine.Tweening;
using Engine.UI;

namespace App;

/// <summary>
/// One row per ease: a white square that a tween carries along its track and back for ever, all rows
/// starting together, so the eases can be told apart by where their squares are. The last row is a
/// sequence: out along the track, green, back, white again.
/// </summary>
static class TweensScene
{
    public const string Name = "tweens";

    const float Seconds = 2;

    /// <summary>The squares' centres at the ends of their tracks, in pixels of the 960 × 540 canvas from its left edge; an ease that overshoots goes past the end.</summary>
    const float Start = 220, End = 740;

    const float RowHeight = 56, FirstRowTop = 30;

    static readonly Ease[] Rows = [Ease.Linear, Ease.InQuad, Ease.OutCubic, Ease.InOutSine, Ease.OutBack, Ease.OutElastic, Ease.OutBounce];

    static readonly Color Background = Color.FromBytes(0x20, 0x24, 0x2C);
    static readonly Color Track = Color.FromBytes(0x3A, 0x42, 0x4E);
    static readonly Color Reached = Color.FromBytes(0x50, 0xD0, 0x60);

    public static readonly SceneDefinition Definition = new(Name, _ => Build());

    static void Build()
    {
        SceneObjects.MainCamera(Background, orthographic: true, size: 5);
        var canvas = SceneObjects.Canvas("Canvas");
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(960, 540);
        scaler.MatchWidthOrHeight = 0.5f;
        for (int i = 0; i < Rows.Length; i++)
        {
            var square = Row(canvas.Transform, i, Rows[i].ToString());
            var tween = square.TweenAnchoredPosition(new Vector2(End, square.AnchoredPosition.Y), Seconds);
            tween.Ease = Rows[i];
            tween.Loops = -1;
            tween.LoopType = LoopType.Yoyo;
        }

        var last = Row(canvas.Transform, Rows.Length, "Sequence");
        var image = last.GameObject.GetComponent<Image>()!;
        var y = last.AnchoredPosition.Y;
        var sequence = Tweens.Sequence()
            .Append(last.TweenAnchoredPosition(new Vector2(End, y), Seconds / 2))
            .Append(image.TweenColor(Reached, Seconds / 4))
            .Append(last.TweenAnchoredPosition(new Vector2(Start, y), Seconds / 2))
            .Append(image.TweenColor(Color.White, Seconds / 4));
        sequence.Loops = -1;
    }

    /// <summary>The label, the track and the square of row <paramref name="index"/>; the square's rectangle.</summary>
    static RectTransform Row(Transform canvas, int index, string caption)
    {
        float y = -(FirstRowTop + RowHeight * index + RowHeight / 2);
        var label = SceneObjects.Text(caption, canvas, caption, 22, new Vector2(0, 1), new Vector2(170, 40), new Vector2(16, y + 20), TextAnchor.MiddleLeft);
        label.Color = Color.White;
        var track = SceneObjects.Image("Track", canvas, Track, new Vector2(0, 1), new Vector2(End - Start, 6), new Vector2(Start, y + 3));
        track.RaycastTarget = false;
        var square = SceneObjects.Image("Square", canvas, Color.White, new Vector2(0, 1), new Vector2(36, 36), new Vector2(Start, y));
        square.RaycastTarget = false;
        var rect = (RectTransform)square.Transform;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        return rect;
    }
}
