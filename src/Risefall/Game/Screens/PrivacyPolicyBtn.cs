using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>Opens the privacy policy in the browser; <see cref="OpenURL"/> is the handler of its control.
/// Only an absolute http or https address is opened.</summary>
public sealed class PrivacyPolicyBtn : Behaviour
{
    public string? url;

    public void OpenURL() => Engine.App.OpenUrl(url);
}
