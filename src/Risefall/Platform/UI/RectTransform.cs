using System.Numerics;

namespace Risefall.Platform;

/// <summary>
/// Layout of a UI element within its parent's rectangle, in canvas units. The anchors are fractions of
/// the parent rectangle; <see cref="AnchoredPosition"/> places the pivot relative to the anchor point and
/// <see cref="SizeDelta"/> adds to the anchored span. The object's transform scale applies about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Canvas units the element and its children are drawn away from their place (a button's lift);
    /// hits and layout keep the place, so a lifted button does not slide out from under the pointer.</summary>
    public Vector2 DrawOffset { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>Stretch over the whole parent with no offsets.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>The rectangle in the parent's frame (bottom-left origin), before this element's scale.</summary>
    public UiRect RectIn(UiRect parent)
    {
        var anchorMinPt = parent.Min + parent.Size * AnchorMin;
        var anchorMaxPt = parent.Min + parent.Size * AnchorMax;
        var min = anchorMinPt + OffsetMin;
        var max = anchorMaxPt + OffsetMax;
        return new UiRect(min, max - min);
    }
}

/// <summary>A rectangle in canvas units or pixels, bottom-left origin.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size / 2;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>Scales about a point given as a fraction of the rectangle.</summary>
    public UiRect ScaledAbout(Vector2 pivotFraction, Vector2 scale)
    {
        var pivot = Min + Size * pivotFraction;
        var newMin = pivot + (Min - pivot) * scale;
        return new UiRect(newMin, Size * scale);
    }
}

/// <summary>The root of a UI tree. The canvas scales its reference resolution to the screen, matching
/// width and height by <see cref="MatchWidthOrHeight"/> (0 width, 1 height) in log space.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with higher orders draw, and take clicks, above the others.</summary>
    public int SortingOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            var s = Engine.Screen;
            if (s.Width <= 0 || s.Height <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            {
                return 1f;
            }
            var logW = MathF.Log2(s.Width / ReferenceResolution.X);
            var logH = MathF.Log2(s.Height / ReferenceResolution.Y);
            return MathF.Pow(2, logW + (logH - logW) * MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas rectangle in canvas units.</summary>
    public UiRect Rect
    {
        get
        {
            var f = ScaleFactor;
            return new UiRect(Vector2.Zero, new Vector2(Engine.Screen.Width / f, Engine.Screen.Height / f));
        }
    }
}
