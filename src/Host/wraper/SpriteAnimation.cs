/*
 * Adds up frame time in Update and, once frameTime is reached, moves on one picture and starts
 * counting from zero.
 */
using Engine;

namespace Wraper;

/// <summary>Steps a sprite renderer through <see cref="sprites"/>, <see cref="frameTime"/> seconds a picture, looping or holding the last.</summary>
public class SpriteAnimation : Behaviour
{
    public Sprite?[] sprites = [];
    public float frameTime = 0.3f;
    public bool loop = true;
    public float currentFrameTime;
    public int currentFrame;
    public SpriteRenderer? spriteRender;

    protected override void Start() => spriteRender ??= GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        currentFrameTime += Time.DeltaTime;
        if (currentFrameTime < frameTime || sprites.Length == 0)
            return;
        currentFrame++;
        // With three sprites, index 3 wraps to 0 when looping and otherwise stays at 2.
        if (loop)
            currentFrame %= sprites.Length;
        else if (currentFrame >= sprites.Length)
            currentFrame = sprites.Length - 1;
        if (spriteRender is not null)
            spriteRender.Sprite = sprites[currentFrame];
        // Time left over is dropped, so a 0.7 s frame at frameTime 0.3 advances one picture, not
        // two.
        currentFrameTime = 0;
    }
}
