/*
 * Switches a shared overlay on and off through its root object. Show also starts a timed routine
 * that ends in Hide, so the overlay goes away even if no caller hides it.
 */
using System.Collections;
using Risefall.Platform;

namespace Risefall.Services;

/// <summary>The overlay shown for a second before every full-screen ad. It closes itself after 20 seconds
/// at the latest.</summary>
public sealed class LoadingPopup : Behaviour
{
    private const float AutoCloseSeconds = 20f;

    public static LoadingPopup? Instance;

    public GameObject? uiRoot;
    public GameObject? adloadRoot;

    protected internal override void Awake()
    {
        // The first popup to wake keeps the shared reference; a later one destroys its own whole
        // game object.
        if (Instance is null)
        {
            Instance = this;
        }
        else if (Instance != this)
        {
            Engine.Destroy(GameObject);
        }
    }

    public void Show(bool loadingAd)
    {
        Engine.Log.Info("loadingAd :" + (loadingAd ? "True" : "False"));
        uiRoot?.SetActive(true);
        // Set on each Show, because Hide leaves this part's state untouched.
        adloadRoot?.SetActive(loadingAd);
        StartRoutine(AutoClose());
    }

    public void Hide() => uiRoot?.SetActive(false);

    private IEnumerator AutoClose()
    {
        yield return new WaitForSeconds(AutoCloseSeconds);
        Hide();
    }

    [ResetStatics]
    internal static void ResetStatics() => Instance = null;
}
