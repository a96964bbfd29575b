using System.Numerics;

namespace Glowline.Engine.UI;

public enum LayoutAxis { Vertical, Horizontal }

/// <summary>
/// Stacks the active children of its object one after another: top to bottom (vertical) or left to right
/// (horizontal), with padding and spacing, in child order. Children keep their own size along the stacking
/// axis; with <see cref="StretchChildren"/> they fill the cross axis inside the padding. With
/// <see cref="FitContent"/> the container's own size along the axis grows or shrinks to its content, so it
/// can sit in a scrolling area. Lists spawned at run time (rows, buttons) land in place without code.
/// </summary>
public sealed class ListLayout : Component
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public bool StretchChildren { get; set; } = true;
    public bool FitContent { get; set; }

    /// <summary>Sets all four paddings at once.</summary>
    public float Padding { set { PaddingLeft = PaddingRight = PaddingTop = PaddingBottom = value; } }

    internal void Arrange(UiRect self)
    {
        var o = Owner;
        bool vertical = Axis == LayoutAxis.Vertical;
        float cursor = vertical ? PaddingTop : PaddingLeft;
        int placed = 0;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!child.ActiveSelf) continue;
            var r = child.GetComponent<UiRect>();
            if (r == null) continue;
            if (placed++ > 0) cursor += Spacing;
            if (vertical)
            {
                Set(r, StretchChildren ? new Vector2(0, 1) : new Vector2(0.5f, 1), StretchChildren ? Vector2.One : new Vector2(0.5f, 1), new Vector2(0.5f, 1));
                if (StretchChildren) SetWidth(r, -(PaddingLeft + PaddingRight));
                SetOffset(r, new Vector2((PaddingLeft - PaddingRight) / 2, -cursor));
                cursor += r.Size.Y;
            }
            else
            {
                Set(r, StretchChildren ? Vector2.Zero : new Vector2(0, 0.5f), StretchChildren ? new Vector2(0, 1) : new Vector2(0, 0.5f), new Vector2(0, 0.5f));
                if (StretchChildren) SetHeight(r, -(PaddingTop + PaddingBottom));
                SetOffset(r, new Vector2(cursor, (PaddingBottom - PaddingTop) / 2));
                cursor += r.Size.X;
            }
        }
        if (!FitContent) return;
        float content = cursor + (vertical ? PaddingBottom : PaddingRight);
        var size = self.Size;
        self.Size = vertical ? new Vector2(size.X, content) : new Vector2(content, size.Y);
    }

    private static void Set(UiRect r, Vector2 min, Vector2 max, Vector2 pivot)
    {
        if (r.AnchorMin != min) r.AnchorMin = min;
        if (r.AnchorMax != max) r.AnchorMax = max;
        if (r.Pivot != pivot) r.Pivot = pivot;
    }

    private static void SetWidth(UiRect r, float w)
    {
        if (r.Size.X != w) r.Size = new Vector2(w, r.Size.Y);
    }

    private static void SetHeight(UiRect r, float h)
    {
        if (r.Size.Y != h) r.Size = new Vector2(r.Size.X, h);
    }

    private static void SetOffset(UiRect r, Vector2 offset)
    {
        if (Vector2.DistanceSquared(r.Offset, offset) > 1e-8f) r.Offset = offset;
    }
}
