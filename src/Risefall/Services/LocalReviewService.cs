using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// The review service of this build, where no store exists: a request answers after
/// <see cref="RequestSeconds"/> of real time, and a launch shows a small note in the window that takes no
/// clicks ("Enjoying Risefall? Rate it"), completes after <see cref="LaunchSeconds"/> and hides the note
/// after <see cref="NoteSeconds"/>. <see cref="FailRequests"/> and <see cref="FailLaunches"/> make them fail.
/// </summary>
public sealed class LocalReviewService : Behaviour, IReviewManager
{
    public const float RequestSeconds = 0.5f;
    public const float LaunchSeconds = 1f;
    public const float NoteSeconds = 4f;

    /// <summary>The note, built by the scene.</summary>
    public GameObject? note;

    private readonly List<(double Due, Action Done)> pending = new();
    private double noteHideAt;
    private int requests;

    public bool FailRequests { get; set; }

    public bool FailLaunches { get; set; }

    /// <summary>Review flows requested so far.</summary>
    public int Requests => requests;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        var number = ++requests;
        var fail = FailRequests;
        After(RequestSeconds, () =>
        {
            if (fail)
            {
                op.Fail(ReviewErrorCode.ErrorRequestingFlow);
            }
            else
            {
                op.Complete(new ReviewInfo(number));
            }
        });
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<bool>();
        if (FailLaunches)
        {
            After(LaunchSeconds, () => op.Fail(ReviewErrorCode.ErrorLaunchingFlow));
            return op;
        }
        note?.SetActive(true);
        noteHideAt = Clock.RealTime + NoteSeconds;
        After(LaunchSeconds, () => op.Complete(true));
        return op;
    }

    protected internal override void Update()
    {
        var now = Clock.RealTime + GameClock.Epsilon;
        for (var i = 0; i < pending.Count; i++)
        {
            if (now >= pending[i].Due)
            {
                var done = pending[i].Done;
                pending.RemoveAt(i--);
                done();
            }
        }
        if (note is { ActiveSelf: true } && now >= noteHideAt)
        {
            note.SetActive(false);
        }
    }

    private void After(float seconds, Action done) => pending.Add((Clock.RealTime + seconds, done));
}
