using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>Makes the button on its own object open <see cref="url"/> in the browser (absolute http or
/// https only).</summary>
public sealed class OpenLinkButton : Behaviour
{
    public string? url;

    protected internal override void Start()
    {
        GameObject.GetComponent<Button>()?.AddListener(() => Engine.App.OpenUrl(url));
    }
}
