/*
 * Turns computed styles into rectangles, in the same space as the bounds given to Run.
 * LayoutChildren works from the top down: it sets each child's Layout from its own box, then
 * descends into that child. Sizes come from the bottom up, through Measure and ContentSize, which
 * call each other for auto lengths and write nothing to the elements. Computed must therefore be
 * complete for the whole tree before Run. An auto length resolves to NaN, which is how the code
 * tells an unset size or offset from zero.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Our subset of flex layout: a column or a row of children with fixed, percentage or content sizes,
/// grown into the room left by flex-grow, placed by justify-content and align-items / align-self,
/// with margins and paddings; absolute children placed by left / top / right / bottom inside their
/// parent's box. No shrinking, no wrapping. Display None gives an element and its subtree 0 x 0 at its
/// parent's content corner.
/// </summary>
internal static class FlexLayout
{
    /// <summary>
    /// The root takes the bounds as they are; its own width, height and margins are not read.
    /// </summary>
    public static void Run(UIElement root, Rect bounds, ITextMeasurer measurer)
    {
        root.Layout = bounds;
        LayoutChildren(root, measurer);
    }

    private static void LayoutChildren(UIElement e, ITextMeasurer measurer)
    {
        var s = e.Computed;
        var r = e.Layout;
        float padL = s.PaddingLeft.Resolve(r.Width), padR = s.PaddingRight.Resolve(r.Width);
        float padT = s.PaddingTop.Resolve(r.Height), padB = s.PaddingBottom.Resolve(r.Height);
        float cx = r.X + padL, cy = r.Y + padT;
        // Paddings wider than the box leave a content size of 0, not a negative one.
        float cw = MathF.Max(0f, r.Width - padL - padR), ch = MathF.Max(0f, r.Height - padT - padB);
        bool row = s.FlexDirection is FlexDirection.Row or FlexDirection.RowReverse;
        bool reverse = s.FlexDirection is FlexDirection.RowReverse or FlexDirection.ColumnReverse;
        float contentMain = row ? cw : ch, contentCross = row ? ch : cw;
        var children = e.Children;

        // First pass: the base size along the main axis and the room left.
        float used = 0f, grow = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!InFlow(c)) continue;
            var size = Measure(c, cw, ch, measurer);
            float main = row ? size.X : size.Y;
            used += main + MainMargins(c, row, cw, ch);
            // A negative flex-grow counts as 0 here and in the second pass, so the shares add up
            // to the whole.
            grow += MathF.Max(0f, c.Computed.FlexGrow);
        }
        // Negative when the children overflow; they then keep their sizes, start at the content
        // corner and run past the far edge.
        float free = contentMain - used;
        float lead = 0f, between = 0f;
        // Spare room goes either to growing children or to justify-content, not both: any positive
        // grow takes all of it.
        if (free > 0f && grow <= 0f)
        {
            int count = CountInFlow(children);
            switch (s.JustifyContent)
            {
                case Justify.Center: lead = free * 0.5f; break;
                case Justify.FlexEnd: lead = free; break;
                case Justify.SpaceBetween: between = count > 1 ? free / (count - 1) : 0f; break;
                // With 90 free and three children, between is 30 and lead 15: half a gap at each
                // end.
                case Justify.SpaceAround: between = count > 0 ? free / count : 0f; lead = between * 0.5f; break;
            }
        }

        // Second pass: place them.
        float cursor = lead;
        for (int n = 0; n < children.Count; n++)
        {
            // Reversing changes only the order; the cursor still starts at the left or top, so
            // FlexStart packs there.
            var c = children[reverse ? children.Count - 1 - n : n];
            if (!InFlow(c)) continue;
            var cs = c.Computed;
            // Must use the same basis as the first pass, or the sizes would not match the room
            // counted in used.
            var size = Measure(c, cw, ch, measurer);
            float main = row ? size.X : size.Y, cross = row ? size.Y : size.X;
            // With 100 free and grows of 1 and 3, the children gain 25 and 75.
            if (free > 0f && grow > 0f) main += free * MathF.Max(0f, cs.FlexGrow) / grow;
            float mStart = row ? cs.MarginLeft.Resolve(cw) : cs.MarginTop.Resolve(ch);
            float mEnd = row ? cs.MarginRight.Resolve(cw) : cs.MarginBottom.Resolve(ch);
            float xStart = row ? cs.MarginTop.Resolve(ch) : cs.MarginLeft.Resolve(cw);
            float xEnd = row ? cs.MarginBottom.Resolve(ch) : cs.MarginRight.Resolve(cw);
            var align = cs.AlignSelf == Align.Auto ? s.AlignItems : cs.AlignSelf;
            bool crossAuto = row ? cs.Height.IsAuto : cs.Width.IsAuto;
            float room = contentCross - xStart - xEnd;
            // Stretch changes only an auto cross size; a fixed one keeps its size and sits at the
            // start.
            if (align == Align.Stretch && crossAuto) cross = MathF.Max(0f, room);
            // For a room of 100, a cross size of 40 and a start margin of 10, Center gives 30 + 10
            // = 40.
            float crossAt = align switch
            {
                Align.Center => (room - cross) * 0.5f,
                Align.FlexEnd => room - cross,
                _ => 0f,
            } + xStart;
            float mainAt = cursor + mStart;
            c.Layout = row
                ? new Rect(cx + mainAt, cy + crossAt, main, cross)
                : new Rect(cx + crossAt, cy + mainAt, cross, main);
            cursor = mainAt + main + mEnd + between;
            LayoutChildren(c, measurer);
        }

        // Absolute children: inside the parent's box, by their offsets.
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var cs = c.Computed;
            // Tested before the position, so hidden children collapse here whether they are
            // absolute or in the flow.
            if (cs.Display == DisplayStyle.None) { Collapse(c, cx, cy); continue; }
            if (cs.Position != PositionType.Absolute) continue;
            // Absolute children resolve against the full box, paddings included, and their margins
            // are not read.
            var size = Measure(c, r.Width, r.Height, measurer);
            float left = cs.Left.Resolve(r.Width), right = cs.Right.Resolve(r.Width);
            float top = cs.Top.Resolve(r.Height), bottom = cs.Bottom.Resolve(r.Height);
            float w = size.X, h = size.Y;
            // Two opposite offsets size an auto width: 200 wide with left 10 and right 30 gives
            // 160.
            if (cs.Width.IsAuto && !float.IsNaN(left) && !float.IsNaN(right)) w = MathF.Max(0f, r.Width - left - right);
            if (cs.Height.IsAuto && !float.IsNaN(top) && !float.IsNaN(bottom)) h = MathF.Max(0f, r.Height - top - bottom);
            // Left wins over right; with neither set, the child goes to the content corner.
            float x = !float.IsNaN(left) ? r.X + left : !float.IsNaN(right) ? r.XMax - right - w : cx;
            float y = !float.IsNaN(top) ? r.Y + top : !float.IsNaN(bottom) ? r.YMax - bottom - h : cy;
            c.Layout = new Rect(x, y, w, h);
            LayoutChildren(c, measurer);
        }
    }

    private static bool InFlow(UIElement c) => c.Computed.Display != DisplayStyle.None && c.Computed.Position == PositionType.Relative;

    private static int CountInFlow(IReadOnlyList<UIElement> children)
    {
        int n = 0;
        for (int i = 0; i < children.Count; i++) if (InFlow(children[i])) n++;
        return n;
    }

    private static float MainMargins(UIElement c, bool row, float cw, float ch)
    {
        var s = c.Computed;
        return row ? s.MarginLeft.Resolve(cw) + s.MarginRight.Resolve(cw) : s.MarginTop.Resolve(ch) + s.MarginBottom.Resolve(ch);
    }

    /// <summary>
    /// Walks the whole subtree, so no descendant keeps a rectangle from an earlier layout.
    /// </summary>
    private static void Collapse(UIElement e, float x, float y)
    {
        e.Layout = new Rect(x, y, 0f, 0f);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Collapse(children[i], x, y);
    }

    /// <summary>The element's size from its own width and height, or from its content where they are auto.</summary>
    private static Vector2 Measure(UIElement e, float basisW, float basisH, ITextMeasurer measurer)
    {
        var s = e.Computed;
        float w = s.Width.Resolve(basisW), h = s.Height.Resolve(basisH);
        // Two known sizes need no look at the content, which saves walking the subtree.
        if (!float.IsNaN(w) && !float.IsNaN(h)) return new Vector2(w, h);
        // A known side becomes the basis for the content's percentages; an auto side passes on the
        // basis it was given.
        var content = ContentSize(e, float.IsNaN(w) ? basisW : w, float.IsNaN(h) ? basisH : h, measurer);
        return new Vector2(float.IsNaN(w) ? content.X : w, float.IsNaN(h) ? content.Y : h);
    }

    /// <summary>
    /// Sums the in-flow children along the main axis and takes the largest across it, margins
    /// included. A row of children 40 and 60 wide, with margins of 5 on each side and paddings of
    /// 8, comes to 50 + 70 + 16 = 136.
    /// </summary>
    private static Vector2 ContentSize(UIElement e, float basisW, float basisH, ITextMeasurer measurer)
    {
        var s = e.Computed;
        float padX = s.PaddingLeft.Resolve(basisW) + s.PaddingRight.Resolve(basisW);
        float padY = s.PaddingTop.Resolve(basisH) + s.PaddingBottom.Resolve(basisH);
        var own = e.MeasureContent(measurer, MathF.Max(0f, basisW - padX));
        bool row = s.FlexDirection is FlexDirection.Row or FlexDirection.RowReverse;
        float main = 0f, cross = 0f;
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!InFlow(c)) continue;
            var size = Measure(c, basisW, basisH, measurer);
            var cs = c.Computed;
            float mx = cs.MarginLeft.Resolve(basisW) + cs.MarginRight.Resolve(basisW);
            float my = cs.MarginTop.Resolve(basisH) + cs.MarginBottom.Resolve(basisH);
            if (row) { main += size.X + mx; cross = MathF.Max(cross, size.Y + my); }
            else { main += size.Y + my; cross = MathF.Max(cross, size.X + mx); }
        }
        float w = row ? main : cross, h = row ? cross : main;
        // The element's own content and its children overlap rather than add up, so the larger
        // counts. Padding is added here because LayoutChildren takes it off the box again.
        return new Vector2(MathF.Max(w, own.X) + padX, MathF.Max(h, own.Y) + padY);
    }
}
