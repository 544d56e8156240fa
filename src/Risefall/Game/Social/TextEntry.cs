using Risefall.Platform;

namespace Risefall.Game.Social;

/// <summary>A one-line text field: while editing it takes the typed characters, Backspace removes the last,
/// Enter (or <see cref="Commit"/>) hands the text to <see cref="committed"/>.</summary>
public sealed class TextEntry : Behaviour
{
    public TextLabel? label;
    public int maxLength = 20;

    /// <summary>Which characters the field keeps; the rest are dropped.</summary>
    public Func<char, bool> accepts = ch => !char.IsControl(ch);

    public Action<string>? committed;

    public bool Editing { get; private set; }
    public string Text { get; private set; } = "";

    public void Begin(string initial)
    {
        Text = initial.Length > maxLength ? initial[..maxLength] : initial;
        Editing = true;
        Show();
    }

    public void Commit()
    {
        if (!Editing)
        {
            return;
        }
        Editing = false;
        Show();
        committed?.Invoke(Text);
    }

    public void Cancel(string shown)
    {
        Editing = false;
        Text = shown;
        Show();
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
            label.Text = Editing ? Text + "_" : Text;
        }
    }

    protected internal override void OnDisable() => Editing = false;
}
