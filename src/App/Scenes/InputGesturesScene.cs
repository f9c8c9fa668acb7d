using System.Numerics;
using Engine;
using Engine.Gestures;
using Engine.SceneManagement;
using Engine.UI;

namespace App;

/// <summary>
/// The fingers and what they make: a cyan marker under each finger, a yellow dot where a tap ended (a
/// double tap's dot is magenta), an orange piece that one finger drags and a pinch (the wheel on the
/// desktop) scales, and a line at the upper left that reads the fingers out.
/// </summary>
static class InputGesturesScene
{
    public const string Name = "input-gestures";

    static readonly Color Background = Color.FromBytes(0x22, 0x28, 0x30);
    static readonly Color PieceColor = Color.FromBytes(0xF0, 0x8C, 0x28);
    static readonly Color TapColor = Color.FromBytes(0xFF, 0xE0, 0x30);
    static readonly Color DoubleTapColor = Color.FromBytes(0xE0, 0x40, 0xE0);
    static readonly Color MarkerColor = Color.FromBytes(0x30, 0xE0, 0xE0);

    public static readonly SceneDefinition Definition = new(Name, _ => Build());

    static void Build()
    {
        SceneObjects.MainCamera(Background, orthographic: true, size: 5);
        var piece = new GameObject("Piece");
        piece.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(1.5f, 1.5f, 1.5f));
        piece.AddComponent<MeshRenderer>().Material.Color = PieceColor;

        var canvas = SceneObjects.Canvas("Canvas");
        var readout = SceneObjects.Text("Readout", canvas.Transform, "", 22, new Vector2(0, 1), new Vector2(700, 36), new Vector2(16, -12), TextAnchor.MiddleLeft);
        readout.Color = Color.White;
        var follower = canvas.GameObject.AddComponent<FingerFollower>();
        follower.Piece = piece.Transform;
        follower.Readout = readout;
    }

    /// <summary>Moves the piece and the markers with the fingers and leaves a dot per tap.</summary>
    sealed class FingerFollower : Behaviour
    {
        const int MaxDots = 24;

        readonly List<Image> _markers = [];
        readonly Queue<Image> _dots = new();
        int _taps;

        public Transform? Piece { get; set; }

        public Text? Readout { get; set; }

        protected override void Update()
        {
            var fingers = Fingers.GetFingers();
            if (Piece is { } piece && Camera.Main is { } camera)
            {
                piece.Position += Gesture.GetWorldDelta(fingers, 10, camera);
                piece.LocalScale *= Gesture.GetPinchScale(fingers);
            }
            foreach (var finger in Fingers.All)
            {
                if (finger.Tap)
                    Dot(finger.ScreenPosition, finger.TapCount >= 2 ? DoubleTapColor : TapColor);
            }
            for (int i = 0; i < Math.Max(fingers.Count, _markers.Count); i++)
            {
                if (i == _markers.Count)
                    _markers.Add(Square("Marker", 28, MarkerColor));
                _markers[i].GameObject.SetActive(i < fingers.Count);
                if (i < fingers.Count)
                    ((RectTransform)_markers[i].Transform).AnchoredPosition = fingers[i].ScreenPosition;
            }
            if (Readout is { } readout)
                readout.Value = $"fingers {fingers.Count} · taps {_taps} · scale {Piece?.LocalScale.X:0.00}";
        }

        void Dot(Vector2 at, Color color)
        {
            _taps++;
            var dot = _dots.Count == MaxDots ? _dots.Dequeue() : Square("Tap", 16, color);
            dot.Color = color;
            ((RectTransform)dot.Transform).AnchoredPosition = at;
            _dots.Enqueue(dot);
        }

        Image Square(string name, float size, Color color)
        {
            var image = SceneObjects.Image(name, Transform, color, Vector2.Zero, new Vector2(size, size), Vector2.Zero);
            ((RectTransform)image.Transform).Pivot = new Vector2(0.5f, 0.5f);
            image.RaycastTarget = false;
            return image;
        }
    }
}
