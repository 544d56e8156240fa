using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.UI;

/// <summary>Keeps its label's text as the present language says <see cref="key"/> (filled with
/// <see cref="args"/>), also after a change of language. <see cref="prefix"/> goes before the text (room
/// for an icon on a button).</summary>
public sealed class LocalizedText : Component
{
    public string key = "";
    public string prefix = "";
    public object[] args = [];
    public TextLabel? label;

    protected internal override void Awake() => Language.Changed += Apply;

    protected internal override void OnDestroy() => Language.Changed -= Apply;

    /// <summary>Writes the text now.</summary>
    public void Apply()
    {
        if (label is not null)
        {
            label.Text = prefix + (args.Length == 0 ? GameText.Get(key) : GameText.Format(key, args));
        }
    }
}
