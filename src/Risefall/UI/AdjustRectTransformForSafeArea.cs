using System.Numerics;
using Risefall.Platform;

namespace Risefall.UI;

/// <summary>
/// Fits the main interface rectangle to the screen: its top edge comes down clear of a notch or rounded
/// corners, and its bottom edge goes up by the same inset plus the room kept for a banner advertisement.
/// The insets are worked out once, before the first frame, and applied every frame.
/// </summary>
public sealed class AdjustRectTransformForSafeArea : HandlerBase
{
    public RectTransform? rectT;
    public float widthScreenSafe;
    public float heightScreenSafe;
    public bool adjustForBannerAd;
    public float bannerHeightMobile = 100;
    public float bannerHeightTable = 100;
    public float ratio = 2;
    public Vector2 originOffSetMax;
    public Vector2 originOffSetMin;
    public float addWidthScreenNormal;
    public float addHeightScreenNormal;
    public float addWidthScreenRatioLarge2;
    public float addHeightcreenRatioLarge2;
    public float addWidthScreenRatioTablet;
    public float addHeightcreenRatioTablet;
    public Vector2 addOffSetMaxTablet;
    public Vector2 addOffSetMinTablet;
    public float widthSafe;
    public float heightSafe;

    /// <summary>The room kept free at the bottom for the banner, in canvas units (0 when none is kept).</summary>
    public float bannerHeight;
    public float ratioTablet = 1.5f;
    public Vector2 offSetMax;
    public Vector2 offSetMin;

    protected internal override void Start()
    {
        rectT = GameObject.GetComponent<RectTransform>();
        var screen = Engine.Screen;
        var safeArea = screen.SafeArea;
        var longSide = Math.Max(screen.Width, screen.Height);
        var safe = Math.Max((int)safeArea.Width, (int)safeArea.Height);
        widthScreenSafe = heightScreenSafe = longSide - safe;
        GetResolutionSafe();
        Engine.Log.Info($"Width : {screen.Width} - Height: {screen.Height}");
        Engine.Log.Info($"Safe Area Width : {safeArea.Width} - Height: {safeArea.Height}");
        Engine.Log.Info($"Width Screen Safe : {widthScreenSafe},Height Screen Safe : {heightScreenSafe}   ");
        if (!adjustForBannerAd)
        {
            bannerHeight = 0;
        }
    }

    /// <summary>The insets for the screen's shape: a tablet (long-to-short ratio up to <see cref="ratioTablet"/>),
    /// a phone of ratio 2 or more, or another phone.</summary>
    public void GetResolutionSafe()
    {
        var screen = Engine.Screen;
        // A minimised window has no short side; count it as square rather than divide by zero.
        var shortSide = Math.Min(screen.Width, screen.Height);
        var r = shortSide <= 0 ? 1f : Math.Max(screen.Width, screen.Height) / (float)shortSide;
        if (r <= ratioTablet)
        {
            bannerHeight = bannerHeightTable;
            widthSafe = widthScreenSafe + addWidthScreenRatioTablet;
            heightSafe = heightScreenSafe + addHeightcreenRatioTablet;
            offSetMax = originOffSetMax + addOffSetMaxTablet;
            offSetMin = originOffSetMin + addOffSetMinTablet;
            return;
        }
        bannerHeight = bannerHeightMobile;
        offSetMax = originOffSetMax;
        offSetMin = originOffSetMin;
        if (r >= 2)
        {
            widthSafe = widthScreenSafe + addWidthScreenRatioLarge2;
            heightSafe = heightScreenSafe + addHeightcreenRatioLarge2;
        }
        else
        {
            widthSafe = widthScreenSafe + r * addWidthScreenNormal;
            heightSafe = heightScreenSafe + r * addHeightScreenNormal;
        }
    }

    protected internal override void Update() => UpdateUI();

    /// <summary>Sets the rectangle's corner offsets from the insets, for the screen's present orientation.</summary>
    public void UpdateUI()
    {
        if (rectT is null)
        {
            return;
        }
        var screen = Engine.Screen;
        var divisor = ratio > 0 ? ratio : 1;
        if (screen.Width <= screen.Height)
        {
            rectT.OffsetMax = new Vector2(offSetMax.X, -widthSafe / divisor);
            rectT.OffsetMin = new Vector2(offSetMin.X, heightSafe / divisor + bannerHeight);
        }
        else
        {
            rectT.OffsetMax = new Vector2(-widthSafe / divisor, offSetMax.Y);
            rectT.OffsetMin = new Vector2(heightSafe / divisor, offSetMin.Y + bannerHeight);
        }
    }
}
