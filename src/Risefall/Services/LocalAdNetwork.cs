using Risefall.Platform;

namespace Risefall.Services;

/// <summary>The two full-screen formats the local network serves.</summary>
public enum LocalAdFormat
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// An ad network of our own for the desktop, where no mediation SDK exists: it "loads" one ad of each
/// full-screen format in a couple of seconds of real time and shows it as a house ad on the top canvas.
/// While an ad shows the game is suspended (time scale 0), as a full-screen ad suspends a phone game.
/// Notices reach <see cref="AdMediationManager"/> through the events below, always on the main thread.
/// </summary>
public sealed class LocalAdNetwork : Behaviour
{
    /// <summary>Real seconds a load takes.</summary>
    public const float LoadSeconds = 2f;

    /// <summary>Real seconds before an interstitial may be closed.</summary>
    public const float InterstitialSkipSeconds = 2f;

    /// <summary>Real seconds after which an interstitial closes by itself.</summary>
    public const float InterstitialSeconds = 5f;

    /// <summary>Real seconds a rewarded ad must be watched for its reward.</summary>
    public const float RewardSeconds = 5f;

    /// <summary>Error name of a failed load.</summary>
    public const string NoFill = "NoFill";

    // The overlay, built by the scene.
    public GameObject? overlay;
    public TextLabel? lineText;
    public TextLabel? countdownText;
    public Button? closeButton;
    public GameObject? rewardBadge;
    public string interstitialLine = "";
    public string rewardedLine = "";

    private readonly Slot[] slots = [new(), new()];
    private LocalAdFormat? showing;
    private double shownAt;
    private bool rewardGiven;
    private float scaleToRestore = 1f;

    public event Action? Initialized;
    public event Action<LocalAdFormat>? Loaded;
    public event Action<LocalAdFormat, string>? LoadFailed;
    public event Action<LocalAdFormat>? Displayed;
    public event Action<LocalAdFormat>? Hidden;
    public event Action<LocalAdFormat>? RewardReceived;

    public bool IsInitialized { get; private set; }

    /// <summary>The next loads that fail instead of filling (none unless asked, as to try the retries).</summary>
    public int FailNextLoads { get; set; }

    /// <summary>The format on screen, if any.</summary>
    public LocalAdFormat? Showing => showing;

    public void Initialize()
    {
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void Load(LocalAdFormat format)
    {
        var slot = slots[(int)format];
        if (slot.State != SlotState.Loaded)
        {
            slot.State = SlotState.Loading;
            slot.ReadyAt = Clock.RealTime + LoadSeconds;
        }
    }

    /// <summary>Whether an ad of the format is loaded and could be shown now (not while another ad shows).</summary>
    public bool IsReady(LocalAdFormat format) => showing is null && slots[(int)format].State == SlotState.Loaded;

    public void Show(LocalAdFormat format)
    {
        if (!IsReady(format))
        {
            return;
        }
        slots[(int)format].State = SlotState.Empty;
        showing = format;
        shownAt = Clock.RealTime;
        rewardGiven = false;
        scaleToRestore = Clock.TimeScale;
        Clock.TimeScale = 0;
        if (lineText is not null)
        {
            lineText.Text = format == LocalAdFormat.Rewarded ? rewardedLine : interstitialLine;
        }
        rewardBadge?.SetActive(format == LocalAdFormat.Rewarded);
        overlay?.SetActive(true);
        ShowCountdown();
        Displayed?.Invoke(format);
    }

    protected internal override void Update()
    {
        if (showing is { } format)
        {
            Suspend();
            var elapsed = Clock.RealTime - shownAt + GameClock.Epsilon;
            if (format == LocalAdFormat.Rewarded && rewardGiven)
            {
                // The frame after the reward: the ad closes, so the reward comes before the dismissal.
                Hide();
            }
            else if (format == LocalAdFormat.Rewarded && elapsed >= RewardSeconds)
            {
                rewardGiven = true;
                RewardReceived?.Invoke(format);
            }
            else if (format == LocalAdFormat.Interstitial && elapsed >= InterstitialSeconds)
            {
                Hide();
            }
            if (showing is not null)
            {
                ShowCountdown();
            }
        }
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.State != SlotState.Loading || Clock.RealTime + GameClock.Epsilon < slot.ReadyAt)
            {
                continue;
            }
            if (FailNextLoads > 0)
            {
                FailNextLoads--;
                slot.State = SlotState.Empty;
                LoadFailed?.Invoke((LocalAdFormat)i, NoFill);
            }
            else
            {
                slot.State = SlotState.Loaded;
                Loaded?.Invoke((LocalAdFormat)i);
            }
        }
    }

    /// <summary>Keeps the game still; a pause opened meanwhile changes what is put back at the end.</summary>
    private void Suspend()
    {
        if (Clock.TimeScale != 0)
        {
            scaleToRestore = Clock.TimeScale;
            Clock.TimeScale = 0;
        }
    }

    private void ShowCountdown()
    {
        var elapsed = Clock.RealTime - shownAt;
        var rewarded = showing == LocalAdFormat.Rewarded;
        var closable = rewarded || elapsed + GameClock.Epsilon >= InterstitialSkipSeconds;
        if (closeButton is not null)
        {
            closeButton.Interactable = closable;
        }
        if (countdownText is null)
        {
            return;
        }
        countdownText.Text = rewarded
            ? rewardGiven ? "Reward granted" : $"Reward in {SecondsLeft(RewardSeconds, elapsed)}"
            : closable ? $"Closes in {SecondsLeft(InterstitialSeconds, elapsed)}" : $"Skip in {SecondsLeft(InterstitialSkipSeconds, elapsed)}";
    }

    private static int SecondsLeft(float total, double elapsed) =>
        Math.Max(1, (int)Math.Ceiling(total - elapsed - GameClock.Epsilon));

    /// <summary>The close control: an interstitial once it may be skipped; a rewarded ad at any time, without
    /// its reward if it has not been watched to the end.</summary>
    public void CloseAd()
    {
        if (showing is not { } format)
        {
            return;
        }
        if (format == LocalAdFormat.Interstitial && Clock.RealTime - shownAt + GameClock.Epsilon < InterstitialSkipSeconds)
        {
            return;
        }
        if (format == LocalAdFormat.Rewarded && Clock.RealTime - shownAt + GameClock.Epsilon >= RewardSeconds && !rewardGiven)
        {
            // Watched to the end in this very frame: the reward is due first.
            return;
        }
        Hide();
    }

    private void Hide()
    {
        if (showing is not { } format)
        {
            return;
        }
        showing = null;
        overlay?.SetActive(false);
        Clock.TimeScale = scaleToRestore;
        Hidden?.Invoke(format);
    }

    private enum SlotState
    {
        Empty,
        Loading,
        Loaded,
    }

    private sealed class Slot
    {
        public SlotState State;
        public double ReadyAt;
    }
}
