using System.Security.Cryptography;
using System.Text;
using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Game.Social;

public sealed partial class SocialController
{
    public const string SecretFile = "leaderboard-secret";

    /// <summary>The leaderboard server's sign-in secret: random, kept owner-only in the data folder and sent
    /// nowhere but the sign-in. The device id, which other services see, is sent beside it only until the first
    /// sign-in has moved the player who signed in with it before.</summary>
    private sealed class SignInSecret
    {
        private const string SignedInMark = "signed-in";

        private readonly string? path;
        private readonly DebugLog log;

        private SignInSecret(string? path, string value, bool signedIn, DebugLog log)
        {
            this.path = path;
            this.log = log;
            Value = value;
            SignedIn = signedIn;
        }

        public string Value { get; }

        /// <summary>Whether the server has seen this secret, so the device id need not go with it.</summary>
        public bool SignedIn { get; private set; }

        /// <summary>The kept secret, or a new one kept now; in memory only without a folder or when it cannot be written.</summary>
        public static SignInSecret Load(string? path, DebugLog log)
        {
            if (path is not null)
            {
                try
                {
                    if (File.Exists(path))
                    {
                        var lines = File.ReadAllLines(path);
                        if (lines.Length > 0 && GameRules.IsSecret(lines[0].Trim()))
                        {
                            return new SignInSecret(path, lines[0].Trim(), lines.Skip(1).Any(l => l.Trim() == SignedInMark), log);
                        }
                        log.Warning($"Leaderboards: the sign-in secret {path} is damaged; kept as {AtomicFile.SetAside(path)} and made anew");
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning($"Leaderboards: the sign-in secret {path} could not be read ({e.Message}); a new one for this launch");
                    return new SignInSecret(null, New(), false, log);
                }
            }
            var secret = new SignInSecret(path, New(), false, log);
            secret.Save();
            return secret;
        }

        /// <summary>Notes that the server knows the secret.</summary>
        public void MarkSignedIn()
        {
            if (!SignedIn)
            {
                SignedIn = true;
                Save();
            }
        }

        private static string New() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

        private void Save()
        {
            if (path is null)
            {
                return;
            }
            try
            {
                AtomicFile.Write(path, Encoding.UTF8.GetBytes(Value + "\n" + (SignedIn ? SignedInMark + "\n" : "")));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Leaderboards: the sign-in secret could not be kept in {path} ({e.Message})");
            }
        }
    }
}
