using System.Numerics;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// A value from 0 to 1 set by dragging along its bar, by a click on it, or with Left and Right in steps of
/// a tenth while it has the focus (<see cref="ScreenFocus"/>). Its button makes it a control the focus can
/// reach; the fill and the knob show the value, the label its percentage.
/// </summary>
public sealed class Slider : Behaviour
{
    public const float Step = 0.1f;

    public Image? fill;
    public RectTransform? knob;
    public TextLabel? label;

    /// <summary>Called with the new value whenever it changes.</summary>
    public Action<float>? changed;

    private bool dragging;
    private int shownPercent = -1;

    public float Value { get; private set; }

    /// <summary>Shows the value without calling <see cref="changed"/>.</summary>
    public void Show(float value)
    {
        Value = Math.Clamp(value, 0f, 1f);
        if (fill is not null)
        {
            fill.FillAmount = Value;
        }
        if (knob is not null && GameObject.GetComponent<RectTransform>() is { } rt)
        {
            knob.AnchoredPosition = new Vector2((Value - 0.5f) * rt.SizeDelta.X, 0);
        }
        var percent = (int)MathF.Round(Value * 100);
        if (label is not null && percent != shownPercent)
        {
            label.Text = FormattableString.Invariant($"{percent} %");
            shownPercent = percent;
        }
    }

    /// <summary>One step up or down, as Left and Right give.</summary>
    public void Adjust(int steps) => Set(MathF.Round((Value + steps * Step) * 10) / 10);

    public void Set(float value)
    {
        var before = Value;
        Show(value);
        if (!Value.Equals(before))
        {
            changed?.Invoke(Value);
        }
    }

    protected internal override void Update()
    {
        var input = Engine.Input;
        var rt = GameObject.GetComponent<RectTransform>();
        var button = GameObject.GetComponent<Button>();
        if (rt is null)
        {
            return;
        }
        if (input.PointerPressed && button is not null && Engine.Ui.ButtonAt(input.PointerPosition) == button && UiSystem.IsInteractable(button))
        {
            dragging = true;
        }
        if (dragging && (input.PointerHeld || input.PointerPressed || input.PointerReleased))
        {
            var rect = Engine.Ui.ScreenRect(rt);
            Set((input.PointerPosition.X - rect.Min.X) / Math.Max(rect.Size.X, 1f));
        }
        if (input.PointerReleased || !input.PointerHeld)
        {
            dragging = false;
        }
    }

    protected internal override void OnDisable() => dragging = false;
}
