using Engine;
using Engine.UI;

namespace Wraper;

/// <summary>Shows the pictures of <see cref="sprites"/> in turn on a user-interface image, <see cref="frameTime"/> seconds each, round and round.</summary>
public class ImageAnimation : Behaviour
{
    public Sprite?[] sprites = [];
    public float frameTime;
    public int currentIndex;
    public float currentTime;
    public Image? img;

    protected override void Update()
    {
        currentTime += Time.DeltaTime;
        if (currentTime < frameTime || sprites.Length == 0)
            return;
        if (img is not null)
        {
            var sprite = sprites[Math.Clamp(currentIndex, 0, sprites.Length - 1)];
            img.Sprite = sprite;
            img.Enabled = sprite is not null;
        }
        currentTime = 0;
        currentIndex = (currentIndex + 1) % sprites.Length;
    }
}
