/*
 * Sets up a small scene that drives the ad service and the notifier by hand. The scene definition
 * runs Build, which initialises the ad units, starts the first loads, posts a notification and
 * only then lays out the canvas. The two buttons and the countdown component on the canvas all go
 * through the one AdMediation instance, so an interstitial loaded by one can be used up by
 * another.
 */
using System.Numerics;
using Engine;
using Engine.SceneManagement;
using Engine.UI;
using Platform.Advertising;
using Platform.Notifications;

namespace App;

/// <summary>
/// The desktop's stand-ins of the phone services as a player sees them: the banner along the bottom,
/// a notification shown in the window, and buttons that open a rewarded video and an interstitial.
/// An interstitial opens by itself after a second.
/// </summary>
static class PlatformServicesScene
{
    public const string Name = "platform-services";

    public static readonly SceneDefinition Definition = new(Name, _ => Build());

    static void Build()
    {
        SceneObjects.MainCamera(Color.FromBytes(0x2B, 0x4C, 0x6F), orthographic: true, size: 5);
        SceneObjects.EventSystem();
        var ads = AdMediation.Instance;
        foreach (var unit in Enum.GetValues<AdUnit>())
            ads.Init("platform-services-scene", unit);
        ads.LoadBanner(BannerPosition.Bottom);
        ads.LoadInterstitial();
        // Set before Show, so that the choice is already in force when the notification is posted.
        DesktopNotifier.UseNotifySend = false;
        DesktopNotifier.Show(new LocalNotification(1, DateTime.UtcNow, TimeSpan.Zero, "Harvest time", "The fields of Brass Canyon are ready"));

        var canvas = SceneObjects.Canvas("Canvas");
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(960, 540);
        scaler.MatchWidthOrHeight = 0.5f;
        Button(canvas.Transform, "Rewarded video", new Vector2(-160, 0), () => ads.ShowRewardedVideo("scene"));
        Button(canvas.Transform, "Interstitial", new Vector2(160, 0), () =>
        {
            // The countdown may already have shown the interstitial loaded in Build, so each click
            // asks for another first.
            ads.LoadInterstitial();
            ads.ShowInterstitial();
        });
        canvas.GameObject.AddComponent<DelayedInterstitial>();
    }

    static void Button(Transform parent, string caption, Vector2 position, Action click)
    {
        var image = SceneObjects.Image(caption, parent, Color.FromBytes(0x55, 0x30, 0x80), new Vector2(0.5f, 0.5f), new Vector2(260, 64), position);
        image.GameObject.AddComponent<Engine.UI.Button>().OnClick.AddListener(click);
        var label = SceneObjects.Text("Label", image.Transform, caption, 24, new Vector2(0.5f, 0.5f), new Vector2(250, 60), Vector2.Zero, TextAnchor.MiddleCenter);
        label.Color = Color.White;
        // The label covers the image that carries the button, so it must not take the pointer
        // itself.
        label.RaycastTarget = false;
    }

    sealed class DelayedInterstitial : Behaviour
    {
        float _left = 1;

        protected override void Update()
        {
            // Once the time is used up the first test returns at once, so the code below is
            // reached in one frame only. With frames of 0.4 s, 1 goes to 0.6, 0.2 and -0.2, and
            // the third frame passes.
            if (_left <= 0 || (_left -= Time.UnscaledDeltaTime) > 0)
                return;
            if (AdMediation.Instance.IsInterstitialReady())
                AdMediation.Instance.ShowInterstitial();
        }
    }
}
