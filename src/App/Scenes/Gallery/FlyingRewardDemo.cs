/*
 * Clones an inactive template eight times per burst and tweens every clone along its own curve
 * from one rectangle's centre to another's. A clone that lands is destroyed and raises a running
 * total shown by the counter. The properties are assigned by the scene builder; without the
 * template or either end a burst does nothing.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Wraper;

namespace App;

/// <summary>Sends a burst of coins and gems from the chest to the bank along arcs; the bank's digit counter adds each one that lands.</summary>
sealed class FlyingRewardDemo : Behaviour
{
    const int PerBurst = 8;

    int _banked;

    public GameObject? Template { get; set; }

    public ImageNum? Counter { get; set; }

    public RectTransform? From { get; set; }

    public RectTransform? To { get; set; }

    public void Burst()
    {
        if (Template is null || From is null || To is null)
            return;
        var start = Centre(From);
        var end = Centre(To);
        for (int i = 0; i < PerBurst; i++)
        {
            var item = GameObject.Instantiate(Template, Template.Transform.Parent);
            item.SetActive(true);
            // Items 2 and 5 pass 1 and the other six pass 0.
            item.GetComponent<FlyItemInterface>()!.setColor(i % 3 == 2 ? 1 : 0);
            // Runs from -77 to 77 across the eight items, which fans the arcs out. The curve
            // covers half of the control point's offset at its middle, so it rises 20 there, not
            // 40.
            float side = (i - (PerBurst - 1) / 2f) * 22;
            var control = (start + end) / 2 + new Vector3(side * 2.2f, 40, 0);
            var transform = item.Transform;
            transform.Position = start;
            Tweens.To(transform, () => 0f, t => transform.Position = Bezier(start, control, end, t), 1, 0.8f)
                .SetDelay(i * 0.07f)
                .SetEase(Ease.InOutQuad)
                .OnComplete(() =>
                {
                    Destroy(item);
                    _banked += 10;
                    Counter?.SetNum(_banked);
                });
        }
    }

    static Vector3 Centre(RectTransform rect) => rect.TransformPoint(new Vector3(rect.Rect.Center, 0));

    static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
}
