/*
 * Compares scrolling a list that holds all its rows with one that reuses cells. Each setup calls
 * Viewport, which resets the world and assigns _scroll, then fills the list and stores in _range
 * how far the content can move. Both benchmarks run the same Scroll loop, which continues from the
 * position the previous run left, so only the content behind the mask differs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// Host time and allocations of 300 frames (update and draw list) of a list scrolled through a masked
/// viewport: a recycling list of 10,000 rows against a plain scroll view holding all of its 100 rows.
/// </summary>
[MemoryDiagnoser]
public class ScrollListBenchmarks
{
    const int Frames = 300;
    const float RowHeight = 40;
    /// <summary>
    /// For the plain list, 300 frames of 12 units make 3,600, exactly its range of 100 * 40 - 400,
    /// so one run from the top passes all the rows.
    /// </summary>
    const float Step = 12;

    ScrollRect _scroll = null!;
    float _range;

    [GlobalSetup(Target = nameof(PlainScrollViewOf100Rows))]
    public void SetUpPlain()
    {
        var view = Viewport();
        var content = _scroll.Content!;
        content.SizeDelta = new Vector2(0, 100 * RowHeight);
        for (int i = 0; i < 100; i++)
        {
            var row = Row(content);
            // Y points up, so later rows get more negative offsets from the top of the content;
            // row 99 sits at -3,960.
            row.AnchoredPosition = new Vector2(0, -i * RowHeight);
            row.Find("Label")!.GameObject.GetComponent<Text>()!.Value = $"Building {i + 1}";
        }
        _range = 100 * RowHeight - view.Rect.Height;
        World.Current.Step(1f / 30);
    }

    [GlobalSetup(Target = nameof(RecyclingListOf10000Rows))]
    public void SetUpRecycling()
    {
        var view = Viewport();
        var template = Row(view);
        // The template only serves as a model for cells, and inactive it is not drawn as a row of
        // its own.
        template.GameObject.SetActive(false);
        var list = view.GameObject.AddComponent<RecyclingListView>();
        list.CellTemplate = template.GameObject;
        list.CellSize = RowHeight;
        list.FillCell = (cell, index) => cell.Find("Label")!.GameObject.GetComponent<Text>()!.Value = $"Building {index + 1}";
        // Comes last because the template, the cell size and the fill callback have to be in place
        // when cells are filled.
        list.RefillCells(10_000);
        _range = 10_000 * RowHeight - view.Rect.Height;
        World.Current.Step(1f / 30);
    }

    [Benchmark(Baseline = true)]
    public int PlainScrollViewOf100Rows() => Scroll();

    [Benchmark]
    public int RecyclingListOf10000Rows() => Scroll();

    /// <summary>Moves the content down the list frame by frame, turning back at the ends.</summary>
    int Scroll()
    {
        var content = _scroll.Content!;
        int commands = 0;
        for (int i = 0; i < Frames; i++)
        {
            float y = content.AnchoredPosition.Y + Step;
            // A position beyond the range jumps back to 0, while one equal to it is kept. At 12
            // units a frame the long list, with a range of 399,600, needs 33,300 frames to reach
            // its end.
            content.AnchoredPosition = new Vector2(0, y > _range ? 0 : y);
            World.Current.Step(1f / 30);
            commands += FrameRenderer.Build().Commands.Count;
        }
        // Returning the sum keeps the work of building the draw lists observable.
        return commands;
    }

    RectTransform Viewport()
    {
        World.Reset();
        Screen.UpdateSize(960, 540);
        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        var view = Rect("view", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 400));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        _scroll.MovementType = ScrollRect.MovementKind.Unrestricted;
        var content = Rect("content", view, new Vector2(0, 1), new Vector2(0, 0));
        // Rect sets both anchors to one point; moving the maximum to the right edge stretches the
        // content across the view, and its width of 0 then means no difference from the parent's
        // width.
        content.AnchorMax = new Vector2(1, 1);
        _scroll.Content = content;
        return view;
    }

    static RectTransform Row(Transform parent)
    {
        // The row is 4 units shorter than the row pitch, which leaves a gap between neighbours.
        var row = Rect("row", parent, new Vector2(0, 1), new Vector2(0, RowHeight - 4));
        row.AnchorMax = new Vector2(1, 1);
        row.GameObject.AddComponent<Image>().Color = new Color(0.9f, 0.5f, 0.2f);
        var label = Rect("Label", row, new Vector2(0, 0.5f), new Vector2(200, 30));
        label.GameObject.AddComponent<Text>();
        return row;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        // With the pivot at the top centre, an anchored Y of 0 puts the top edge on the anchor,
        // and rows can be placed by their top.
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }
}
