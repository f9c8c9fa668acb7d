namespace XCamera;

static class Bounds
{
    /// <summary>The lower limit wins: below it gives it, otherwise above the upper limit gives that.</summary>
    public static float Clamp(float value, float lower, float upper) => value < lower ? lower : value > upper ? upper : value;
}
