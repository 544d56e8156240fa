using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Game.Social;

/// <summary>A one-line text field: while editing it takes the typed characters, Backspace removes the last,
/// Enter (or <see cref="Commit"/>) hands the text to <see cref="committed"/>.</summary>
public sealed class TextEntry : Behaviour, ITextCapture
{
    public TextLabel? label;
    public int maxLength = 20;

    /// <summary>Which characters the field keeps; the rest are dropped.</summary>
    public Func<char, bool> accepts = ch => !char.IsControl(ch);

    public Action<string>? committed;

    /// <summary>Called whenever the text or the editing changes, so the screen can tell about the limit.</summary>
    public Action? changed;

    public bool Editing { get; private set; }
    public string Text { get; private set; } = "";

    /// <summary>The field is full: it takes no more characters until one is removed.</summary>
    public bool AtLimit => Editing && Text.Length >= maxLength;

    private string before = "";

    public void Begin(string initial)
    {
        before = initial;
        Text = initial.Length > maxLength ? initial[..maxLength] : initial;
        SetEditing(true);
        Show();
    }

    public void Commit()
    {
        if (!Editing)
        {
            return;
        }
        SetEditing(false);
        Show();
        committed?.Invoke(Text);
    }

    public void Cancel(string shown)
    {
        if (!Editing && Text == shown)
        {
            return;
        }
        SetEditing(false);
        Text = shown;
        Show();
    }

    /// <summary>The back key while typing: the field goes back to what it showed before.</summary>
    public void CancelCapture() => Cancel(before);

    private void SetEditing(bool editing)
    {
        Editing = editing;
        if (editing)
        {
            Engine.Input.TextCapture = this;
        }
        else if (ReferenceEquals(Engine.Input.TextCapture, this))
        {
            Engine.Input.TextCapture = null;
        }
    }

    protected internal override void Update()
    {
        if (!Editing)
        {
            return;
        }
        var typed = Engine.Input.TextTyped;
        if (typed.Length == 0)
        {
            return;
        }
        foreach (var ch in typed)
        {
            if (ch == '\r' || ch == '\n')
            {
                Commit();
                return;
            }
            if (ch == '\b')
            {
                if (Text.Length > 0)
                {
                    Text = Text[..^1];
                }
            }
            else if (Text.Length < maxLength && accepts(ch))
            {
                Text += ch;
            }
        }
        Show();
    }

    private void Show()
    {
        if (label is not null)
        {
            TextFit.Show(label, Editing ? Text + "_" : Text, keepEnd: Editing);
        }
        changed?.Invoke();
    }

    protected internal override void OnDisable() => SetEditing(false);
}
