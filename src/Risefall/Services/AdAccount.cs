/*
 * Turns four deployment settings into one ad account, or into a list of what is wrong with them.
 * Read passes each setting through Check, which returns the value or adds one problem to a list
 * shared by the four calls. Only an empty list yields an account, so a partly filled one never
 * leaves Read. AdMediationManager reads it once in Start and leaves ads off on null.
 */
using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// The ad account of this installation, read from the deployment settings under the wrapper's field names:
/// "SdkKey" (86 letters, digits, '_' or '-') and "InterstitialAdUnitId", "RewardedAdUnitId",
/// "BannerAdUnitId" (16 lower-case hexadecimal digits each).
/// </summary>
public sealed record AdAccount(string SdkKey, string InterstitialAdUnitId, string RewardedAdUnitId, string BannerAdUnitId)
{
    public const string SdkKeyName = "SdkKey";
    public const string InterstitialName = "InterstitialAdUnitId";
    public const string RewardedName = "RewardedAdUnitId";
    public const string BannerName = "BannerAdUnitId";
    public const int SdkKeyLength = 86;
    public const int AdUnitIdLength = 16;

    /// <summary>The account, or null with every problem found (the key itself is never repeated).</summary>
    public static AdAccount? Read(DeploymentSettings deployment, out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        var key = Check(deployment, SdkKeyName, IsSdkKey, $"{SdkKeyLength} letters, digits, '_' or '-'", found);
        var interstitial = Check(deployment, InterstitialName, IsAdUnitId, $"{AdUnitIdLength} lower-case hexadecimal digits", found);
        var rewarded = Check(deployment, RewardedName, IsAdUnitId, $"{AdUnitIdLength} lower-case hexadecimal digits", found);
        var banner = Check(deployment, BannerName, IsAdUnitId, $"{AdUnitIdLength} lower-case hexadecimal digits", found);
        problems = found;
        // Check returns null only after adding a problem, so an empty list proves all four values
        // non-null and justifies the "!" marks.
        return found.Count == 0 ? new AdAccount(key!, interstitial!, rewarded!, banner!) : null;
    }

    public static bool IsSdkKey(string value) =>
        value.Length == SdkKeyLength && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// Upper-case digits fail: "0123456789ABCDEF" has the right length but is refused at 'A'.
    /// </summary>
    public static bool IsAdUnitId(string value) =>
        value.Length == AdUnitIdLength && value.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>
    /// The banner is the default arm, so a format added to AdFormat would get the banner's unit
    /// until it has its own case.
    /// </summary>
    public string AdUnitId(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialAdUnitId,
        AdFormat.Rewarded => RewardedAdUnitId,
        _ => BannerAdUnitId,
    };

    /// <summary>
    /// The messages carry the setting's name and length but not its value: an 85-character key is
    /// reported as "(85 characters given)".
    /// </summary>
    private static string? Check(DeploymentSettings deployment, string name, Func<string, bool> valid, string form, List<string> problems)
    {
        var value = deployment.Get(name);
        if (value is null)
        {
            problems.Add($"\"{name}\" is missing (expected {form})");
            return null;
        }
        if (!valid(value))
        {
            problems.Add($"\"{name}\" is not {form} ({value.Length} characters given)");
            return null;
        }
        return value;
    }
}
