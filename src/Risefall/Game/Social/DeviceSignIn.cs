using Risefall.Platform;

namespace Risefall.Game.Social;

/// <summary>Sign-in through a social network. A platform with one (a phone) puts its own here.</summary>
public interface ISocialSignIn
{
    /// <summary>How the player is signed in, as the log and the screen tell it.</summary>
    string Method { get; }

    /// <summary>Called once at start-up; the social SDK, where there is one, starts here.</summary>
    void Initialise(DebugLog log);
}

/// <summary>The desktop has no social network: the player is known by the device id alone.</summary>
public sealed class DeviceSignIn : ISocialSignIn
{
    public string Method => "device login";

    public void Initialise(DebugLog log) => log.Info("Sign-in: device login (no social network on the desktop)");
}
