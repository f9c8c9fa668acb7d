using System.Numerics;
using Engine;
using Engine.SceneManagement;
using Engine.UI;

namespace App;

/// <summary>
/// A looping tone, loud for its first second and soft for its second, played by a source, with a level
/// meter that shows what the source is playing now: the loudness of the samples under its playhead
/// times the volume it is heard at. Without a sound device the tone is silent and the meter still moves.
/// </summary>
static class AudioScene
{
    public const string Name = "audio";

    const int Rate = 22050;
    const float Loud = 0.8f, Soft = 0.12f;

    static readonly Color Background = Color.FromBytes(0x1C, 0x1C, 0x24);
    static readonly Color MeterColor = Color.FromBytes(0x40, 0xE0, 0x70);

    /// <summary>The meter's column in the 960 × 540 window, in pixels from the lower left.</summary>
    const float MeterLeft = 440, MeterBottom = 60, MeterWidth = 80, MeterHeight = 400;

    public static readonly SceneDefinition Definition = new(Name, _ => Build());

    static void Build()
    {
        SceneObjects.MainCamera(Background, orthographic: true, size: 5);
        new GameObject("Listener").AddComponent<AudioListener>();
        var samples = ToneSamples();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.FromFile("tone", AudioClip.EncodeWav(samples, 1, Rate));
        source.Loop = true;
        source.Play();

        var canvas = SceneObjects.Canvas("Canvas").Transform;
        var track = SceneObjects.Image("MeterTrack", canvas, Color.FromBytes(0x34, 0x34, 0x40), Vector2.Zero, new Vector2(MeterWidth, MeterHeight), new Vector2(MeterLeft, MeterBottom));
        track.RaycastTarget = false;
        var bar = SceneObjects.Image("Meter", canvas, MeterColor, Vector2.Zero, new Vector2(MeterWidth, MeterHeight), new Vector2(MeterLeft, MeterBottom));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Vertical;
        bar.RaycastTarget = false;
        var caption = SceneObjects.Text("Caption", canvas, "440 Hz, loud then soft", 24, Vector2.Zero, new Vector2(400, 40), new Vector2(MeterLeft + MeterWidth + 30, MeterBottom), TextAnchor.LowerLeft);
        caption.Color = Color.White;

        var meter = bar.GameObject.AddComponent<LevelMeter>();
        meter.Source = source;
        meter.Samples = samples;
        meter.Rate = Rate;
    }

    static float[] ToneSamples()
    {
        var samples = new float[2 * Rate];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (i < Rate ? Loud : Soft) * MathF.Sin(2 * MathF.PI * 440 * i / Rate);
        return samples;
    }

    /// <summary>Fills its image to the root mean square of the source's samples over the last frame, scaled so a full-scale sine fills it.</summary>
    sealed class LevelMeter : Behaviour
    {
        public AudioSource? Source { get; set; }

        public float[] Samples { get; set; } = [];

        public int Rate { get; set; } = 1;

        protected override void Update()
        {
            if (GetComponent<Image>() is not { } bar || Source is not { } source)
                return;
            float heard = source.Voices.Count > 0 ? source.Voices[0].Volume : 0;
            bar.FillAmount = Math.Clamp(Level(source.Time) * heard * MathF.Sqrt(2), 0, 1);
        }

        float Level(float time)
        {
            int end = Math.Clamp((int)(time * Rate), 0, Samples.Length);
            int start = Math.Max(0, end - Rate / 30);
            if (end == start)
                return 0;
            double sum = 0;
            for (int i = start; i < end; i++)
                sum += Samples[i] * Samples[i];
            return (float)Math.Sqrt(sum / (end - start));
        }
    }
}
