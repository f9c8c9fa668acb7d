/*
 * Builds the gallery scene in code: one canvas with a grid of four by two titled panels, each
 * filled by its own method. Methods whose part has to move return its component, and Build hands
 * these to a GalleryDemo on the canvas, which animates them from then on. Shared sprites are drawn
 * once and passed along in GalleryPieces. Components are configured before the first call that
 * uses them, such as SetNum, RefillCells or DrawPolygon, and that order should be kept.
 */
using System.Numerics;
using Engine;
using Engine.SceneManagement;
using Engine.UI;
using Engine.UI.RightToLeft;
using Wraper;

namespace App;

/// <summary>
/// Every user-interface component at work, one panel each: a snapping list in a stencil mask, a
/// recycling list of 10,000 rows in a rectangle mask with a scroll bar, the tutorial hole mask over a
/// button, digit-image counters, a flying reward, the prize wheel, a polygon chart, and Arabic and
/// Persian labels shaped by the right-to-left shaper beside sliced, tiled and effect images.
/// </summary>
static class UiGalleryScene
{
    public const string Name = "ui-gallery";

    public static readonly SceneDefinition Definition = new(Name, _ => Build());

    /// <summary>
    /// Used by the row template and again for even rows when a cell is filled.
    /// </summary>
    static readonly Color RowColor = new(0.95f, 0.55f, 0.15f);

    static readonly Color Background = new(0.12f, 0.14f, 0.2f);
    static readonly Color PanelFill = new(0.2f, 0.23f, 0.32f);
    static readonly Color PanelEdge = new(0.36f, 0.42f, 0.58f);

    static void Build()
    {
        SceneObjects.EventSystem();
        var canvas = SceneObjects.Canvas("Gallery");
        // All sizes and positions below are in units of this 960 by 540 area.
        canvas.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(960, 540);
        var root = canvas.Transform;
        // Has the size of the whole reference area and is created first, before the panels.
        SceneObjects.Image("Background", root, Background, Vector2.Zero, new Vector2(960, 540), Vector2.Zero);
        var art = new GalleryPieces(GalleryArt.Panel(PanelFill, PanelEdge), GalleryArt.Panel(Color.White, new Color(0.7f, 0.7f, 0.7f)), GalleryArt.Digits());

        // Added before its properties are set; its Update skips what is still null.
        var demo = canvas.GameObject.AddComponent<GalleryDemo>();
        demo.Snap = SnappingList(Panel(root, art, 0, 1, "Snapping list"));
        demo.Rows = RecyclingList(Panel(root, art, 1, 1, "Recycling list: 10,000 rows"));
        HoleMaskDemo(Panel(root, art, 2, 1, "Tutorial hole mask"), art);
        (demo.Coins, demo.Damage) = DigitCounters(Panel(root, art, 3, 1, "Digit images"), art);
        demo.Reward = FlyingReward(Panel(root, art, 0, 0, "Flying reward"), art);
        (demo.Wheel, demo.WheelResult) = PrizeWheel(Panel(root, art, 1, 0, "Prize wheel"));
        demo.Chart = PolygonChart(Panel(root, art, 2, 0, "Polygon chart"));
        ShapedText(Panel(root, art, 3, 0, "Arabic, Persian and effects"), art);
    }

    /// <param name="Tintable">A white panel that takes an image's colour.</param>
    sealed record GalleryPieces(Sprite Panel, Sprite Tintable, Sprite[] Digits);

    static RectTransform Panel(Transform root, GalleryPieces art, int column, int row, string title)
    {
        // Steps of 238 and 266 leave gaps of 6 and 8 between panels of 232 by 258. Column 3 starts
        // at 720 and ends at 952 of 960; row 1, the upper one, ends at 532 of 540. A larger panel
        // or a fifth column would not fit.
        var panel = SceneObjects.Image(title, root, Color.White, Vector2.Zero, new Vector2(232, 258), new Vector2(6 + column * 238, 8 + row * 266));
        panel.Sprite = art.Panel;
        panel.Type = ImageType.Sliced;
        SceneObjects.Text("Title", panel.Transform, title, 15, new Vector2(0.5f, 1), new Vector2(220, 24), new Vector2(0, -8), TextAnchor.MiddleCenter);
        return panel.RectTransform;
    }

    static ScrollSnap SnappingList(RectTransform panel)
    {
        var view = SceneObjects.Image("Viewport", panel, new Color(0.08f, 0.09f, 0.13f), new Vector2(0.5f, 0.5f), new Vector2(200, 150), new Vector2(0, -10));
        view.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.MovementType = ScrollRect.MovementKind.Unrestricted;
        // The width starts at 0 because the ContentSizeFitter below sets it from the layout: 6
        // cards of 110, 5 gaps of 14 and 90 of padding make 820.
        var content = SceneObjects.Rect("Content", view.Transform, new Vector2(0, 0.5f), new Vector2(0, 130), Vector2.Zero);
        var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14;
        // Half of what the 200-wide viewport leaves beside a 110-wide card, so the first and the
        // last card can also stand in the centre.
        layout.Padding = new RectOffset { Left = 45, Right = 45 };
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        Color[] colors = [new(0.9f, 0.35f, 0.35f), new(0.95f, 0.65f, 0.2f), new(0.35f, 0.75f, 0.4f), new(0.3f, 0.6f, 0.9f), new(0.6f, 0.4f, 0.85f), new(0.9f, 0.45f, 0.7f)];
        for (int i = 0; i < colors.Length; i++)
        {
            var card = SceneObjects.Image("Card" + i, content, colors[i], Vector2.Zero, new Vector2(110, 110), Vector2.Zero);
            card.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            card.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(2, 2);
            SceneObjects.Text("Number", card.Transform, (i + 1).ToString(), 40, new Vector2(0.5f, 0.5f), new Vector2(100, 60), Vector2.Zero, TextAnchor.MiddleCenter)
                .RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        }
        // Added once the scroll rectangle has its content and all the cards exist.
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        var page = SceneObjects.Text("Page", panel, "page 1 of 6", 14, new Vector2(0.5f, 0), new Vector2(200, 22), new Vector2(0, 10), TextAnchor.MiddleCenter);
        // The index starts at 0, the label at 1. The 6 is written out here and in the first text,
        // so both must follow the number of colours above.
        snap.AddSnapListener(i => page.Value = $"page {i + 1} of 6");
        return snap;
    }

    static RecyclingListView RecyclingList(RectTransform panel)
    {
        var view = SceneObjects.Image("Viewport", panel, new Color(0.08f, 0.09f, 0.13f), Vector2.Zero, new Vector2(178, 180), new Vector2(12, 33));
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Height 0 is only a start; the content has no rows until RefillCells runs.
        scroll.Content = SceneObjects.Rect("Content", view.Transform, new Vector2(0, 1), new Vector2(178, 0), Vector2.Zero);

        // The template hangs under the viewport, not the content, and is switched off below, so it
        // is not itself a row of the list.
        var template = SceneObjects.Image("Row", view.Transform, RowColor, Vector2.Zero, new Vector2(178, 34), Vector2.Zero);
        SceneObjects.Text("Label", template.Transform, "", 16, new Vector2(0, 0.5f), new Vector2(160, 30), new Vector2(10, 0), TextAnchor.MiddleLeft)
            .RectTransform.Pivot = new Vector2(0, 0.5f);
        template.GameObject.SetActive(false);

        // Placed at x = 204, to the right of the viewport's edge at 190, with the same height and
        // y so that the two line up.
        var bar = SceneObjects.Image("Scrollbar", panel, new Color(0.08f, 0.09f, 0.13f), Vector2.Zero, new Vector2(14, 180), new Vector2(204, 33));
        var handle = SceneObjects.Image("Handle", bar.Transform, PanelEdge, Vector2.Zero, new Vector2(14, 20), Vector2.Zero);
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle.RectTransform;
        scrollbar.Direction = Scrollbar.BarDirection.BottomToTop;
        scroll.VerticalScrollbar = scrollbar;

        var list = view.GameObject.AddComponent<RecyclingListView>();
        list.CellTemplate = template.GameObject;
        // Matches the template's height of 34. With the spacing, rows repeat every 38 units, so
        // the 180-high viewport shows parts of six at most.
        list.CellSize = 34;
        list.Spacing = 4;
        // Cells are reused for other rows, so colour and text are both set on every fill; anything
        // left out would still show the previous row. The lookup relies on the template's child
        // being named "Label".
        list.FillCell = (cell, index) =>
        {
            cell.GameObject.GetComponent<Image>()!.Color = index % 2 == 0 ? RowColor : new Color(0.85f, 0.45f, 0.1f);
            cell.Find("Label")!.GameObject.GetComponent<Text>()!.Value = $"Building {index + 1:N0}";
        };
        // Comes last, because filling needs the template, the sizes and FillCell. Index 9,999
        // becomes the last row, building 10,000.
        list.RefillCells(10_000);
        return list;
    }

    static void HoleMaskDemo(RectTransform panel, GalleryPieces art)
    {
        var other = SceneObjects.Image("Blocked", panel, new Color(0.5f, 0.5f, 0.55f), new Vector2(0.5f, 0.5f), new Vector2(150, 40), new Vector2(0, 50));
        other.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        SceneObjects.Text("Label", other.Transform, "Shop (blocked)", 15, new Vector2(0.5f, 0.5f), new Vector2(150, 30), Vector2.Zero, TextAnchor.MiddleCenter).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // The only one of the two buttons that gets a click listener, and the one the mask leaves
        // open.
        var button = SceneObjects.Image("Collect", panel, new Color(0.35f, 0.8f, 0.4f), new Vector2(0.5f, 0.5f), new Vector2(150, 50), new Vector2(0, -25));
        button.Sprite = art.Tintable;
        button.Type = ImageType.Sliced;
        button.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        SceneObjects.Text("Label", button.Transform, "Collect", 18, new Vector2(0.5f, 0.5f), new Vector2(150, 40), Vector2.Zero, TextAnchor.MiddleCenter).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var taps = SceneObjects.Text("Taps", panel, "taps: 0", 15, new Vector2(0.5f, 0), new Vector2(200, 22), new Vector2(0, 12), TextAnchor.MiddleCenter);
        int count = 0;
        // The counter is a local captured by the listener, so it lives as long as the listener and
        // starts at 0 with each build.
        EventListenerWaper.SetOnClickListener(button.GameObject, _ => taps.Value = $"taps: {++count}");

        // Spans from 125 below the panel's centre to 85 above it: it covers both buttons and the
        // tap count and leaves the title clear. It is created after them so that it lies on top.
        var cover = SceneObjects.Rect("HoleMask", panel, new Vector2(0.5f, 0.5f), new Vector2(232, 210), new Vector2(0, -20));
        cover.Pivot = new Vector2(0.5f, 0.5f);
        var mask = cover.GameObject.AddComponent<HoleMask>();
        mask.Color = new Color(0, 0, 0, 0.65f);
        // The hole follows this rectangle, so the target must be the button itself, not its label.
        mask.SetTarget(button.RectTransform);
    }

    static (ImageNum Coins, ImageNum Damage) DigitCounters(RectTransform panel, GalleryPieces art)
    {
        // Builds one row whose digits are laid out side by side and centred. The template image's
        // height sets the digit size, 48 for coins and 32 for damage.
        ImageNum Counter(string name, float y, float height)
        {
            var row = SceneObjects.Rect(name, panel, new Vector2(0.5f, 0.5f), new Vector2(210, height), new Vector2(0, y));
            row.Pivot = new Vector2(0.5f, 0.5f);
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            layout.Spacing = 2;
            var template = SceneObjects.Image("Digit", row, Color.White, Vector2.Zero, new Vector2(20, height), Vector2.Zero);
            var counter = row.GameObject.AddComponent<ImageNum>();
            counter.baseNumImage = template;
            counter.numSprites = art.Digits;
            return counter;
        }
        var coins = Counter("Coins", 35, 48);
        var damage = Counter("Damage", -45, 32);
        coins.SetNum(0);
        // A string is passed here because the sign and the point need their own pictures, which
        // the sheet holds after the ten digits.
        damage.SetNum("-12.5");
        return (coins, damage);
    }

    static FlyingRewardDemo FlyingReward(RectTransform panel, GalleryPieces art)
    {
        var chest = SceneObjects.Image("Chest", panel, new Color(0.6f, 0.38f, 0.2f), new Vector2(0.5f, 0), new Vector2(90, 60), new Vector2(0, 24));
        chest.Sprite = art.Tintable;
        chest.Type = ImageType.Sliced;
        chest.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(3, -3);
        var bank = SceneObjects.Rect("Bank", panel, new Vector2(0.5f, 1), new Vector2(200, 34), new Vector2(0, -40));
        bank.GameObject.AddComponent<HorizontalLayoutGroup>().ChildAlignment = TextAnchor.MiddleCenter;
        var template = SceneObjects.Image("Digit", bank, Color.White, Vector2.Zero, new Vector2(20, 34), Vector2.Zero);
        var counter = bank.GameObject.AddComponent<ImageNum>();
        counter.baseNumImage = template;
        counter.numSprites = art.Digits;
        // Shows 0 at once; FlyingRewardDemo also starts its total at 0, so the two agree.
        counter.SetNum(0);

        // One item holds both pictures on top of each other, and FlyItemInterface picks between
        // them.
        var item = SceneObjects.Rect("FlyItem", panel, new Vector2(0.5f, 0.5f), new Vector2(28, 28), Vector2.Zero);
        var coin = SceneObjects.Image("Coin", item, Color.White, Vector2.Zero, new Vector2(28, 28), Vector2.Zero);
        coin.Sprite = GalleryArt.Coin();
        var gem = SceneObjects.Image("Gem", item, Color.White, Vector2.Zero, new Vector2(28, 28), Vector2.Zero);
        gem.Sprite = GalleryArt.Gem();
        var fly = item.GameObject.AddComponent<FlyItemInterface>();
        // The order matters: FlyingRewardDemo passes 0 for a coin and 1 for a gem.
        fly.objs = [coin.GameObject, gem.GameObject];
        // Only a pattern: Burst clones it under the same panel and activates the clone, so the
        // template itself stays hidden.
        item.GameObject.SetActive(false);

        var demo = panel.GameObject.AddComponent<FlyingRewardDemo>();
        demo.Template = item.GameObject;
        demo.Counter = counter;
        demo.From = chest.RectTransform;
        demo.To = bank;
        // A tap starts a burst in addition to those GalleryDemo starts on its timer; overlapping
        // bursts add to the same total.
        EventListenerWaper.SetOnClickListener(chest.GameObject, _ => demo.Burst());
        return demo;
    }

    static (SpineWheel Wheel, Text Result) PrizeWheel(RectTransform panel)
    {
        var wheelImage = SceneObjects.Image("Wheel", panel, Color.White, new Vector2(0.5f, 0.5f), new Vector2(170, 170), new Vector2(0, -8));
        wheelImage.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Must equal the range of the random slot in GalleryDemo, which draws from 0 to 7.
        wheelImage.Sprite = GalleryArt.Wheel(8);
        var wheel = wheelImage.GameObject.AddComponent<SpineWheel>();
        // Both curves go from 0 to 1 in 5 seconds. The first leaves at a slope of 0.45 a second,
        // more than twice the mean of 0.2, so it starts fast and slows down; the second starts
        // gently as well.
        wheel.animationCurves = [new AnimationCurve(new Keyframe(0, 0, 0, 0.45f), new Keyframe(5, 1)), AnimationCurve.EaseInOut(0, 0, 5, 1)];
        var pointer = SceneObjects.Image("Pointer", panel, Color.White, new Vector2(0.5f, 0.5f), new Vector2(22, 28), new Vector2(0, 86));
        pointer.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        pointer.Sprite = GalleryArt.Pointer();
        // Already says spinning, although GalleryDemo starts the first spin only after about a
        // second.
        var result = SceneObjects.Text("Result", panel, "spinning…", 14, new Vector2(0.5f, 0), new Vector2(200, 20), new Vector2(0, 6), TextAnchor.MiddleCenter);
        return (wheel, result);
    }

    static PolyganImage PolygonChart(RectTransform panel)
    {
        var grid = SceneObjects.Rect("Grid", panel, new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, -12));
        grid.Pivot = new Vector2(0.5f, 0.5f);
        // The grid is an unfilled hexagon at full size. The chart below has the same rectangle,
        // side count and rotAdapt, which must stay equal for its corners to lie on the grid's
        // spokes.
        var outline = grid.GameObject.AddComponent<PolyganImage>();
        outline.fill = false;
        outline.thickness = 3;
        outline.rotAdapt = true;
        outline.Color = new Color(0.7f, 0.75f, 0.9f);
        outline.DrawPolygon(6);

        var stats = SceneObjects.Rect("Stats", panel, new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, -12));
        stats.Pivot = new Vector2(0.5f, 0.5f);
        var chart = stats.GameObject.AddComponent<PolyganImage>();
        chart.rotAdapt = true;
        chart.Color = new Color(0.3f, 0.85f, 0.95f, 0.85f);
        // One value per corner, as a share of the full radius. The same six numbers start
        // GalleryDemo's _stats; change both together or the first tween will jump.
        chart.DrawPolygon(6, [0.9f, 0.6f, 0.8f, 0.4f, 0.7f, 0.5f]);
        var gradient = stats.GameObject.AddComponent<Gradient>();
        gradient.From = new Color(0.3f, 0.5f, 1f);
        gradient.To = Color.White;
        // Only the filled chart is returned, as the grid never changes.
        return chart;
    }

    /// <summary>
    /// Three labels take the upper part of the panel and three images the lower, one for each way
    /// of drawing: sliced with a shadow, plain with a horizontal gradient, and tiled.
    /// </summary>
    static void ShapedText(RectTransform panel, GalleryPieces art)
    {
        SceneObjects.Text("Arabic", panel, ArabicFixer.Fix("مرحبا بك في مدينتك"), 24, new Vector2(0.5f, 1), new Vector2(220, 30), new Vector2(0, -36), TextAnchor.MiddleCenter);
        // Mixes letters with a number, and asks for the digits to be shown in their eastern Arabic
        // forms.
        SceneObjects.Text("Gold", panel, ArabicFixer.Fix("الذهب: 1250", showTashkeel: false, useHinduNumbers: true), 24, new Vector2(0.5f, 1), new Vector2(220, 30), new Vector2(0, -66), TextAnchor.MiddleCenter);
        SceneObjects.Text("Persian", panel, ArabicFixer.Fix("شهر زیبای من"), 24, new Vector2(0.5f, 1), new Vector2(220, 30), new Vector2(0, -96), TextAnchor.MiddleCenter);

        var sliced = SceneObjects.Image("Sliced", panel, new Color(0.45f, 0.55f, 0.95f), new Vector2(0, 0), new Vector2(100, 60), new Vector2(10, 64));
        // The white panel is used because the blue-tinted art.Panel would alter the image's own
        // colour.
        sliced.Sprite = art.Tintable;
        sliced.Type = ImageType.Sliced;
        sliced.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(4, -4);
        var gradient = SceneObjects.Image("Gradient", panel, Color.White, new Vector2(1, 0), new Vector2(100, 60), new Vector2(-10, 64));
        var blend = gradient.GameObject.AddComponent<Gradient>();
        blend.From = new Color(0.95f, 0.3f, 0.5f);
        blend.To = new Color(1f, 0.85f, 0.3f);
        blend.Horizontal = true;
        // At 210 by 36 the area is larger than the 16-pixel tile in both directions, so the repeat
        // is visible.
        var tiled = SceneObjects.Image("Tiled", panel, Color.White, new Vector2(0.5f, 0), new Vector2(210, 36), new Vector2(0, 14));
        tiled.Sprite = GalleryArt.Tile(new Color(0.3f, 0.35f, 0.5f), new Color(0.5f, 0.6f, 0.8f));
        tiled.Type = ImageType.Tiled;
    }
}
