using System.Globalization;

namespace Ostravel.Engine;

/// <summary>
/// A complete stand-in for a rewarded-video ad service on the desktop, where no real one exists. Requests fill
/// after a short delay with a fresh response identifier (or fail); showing a filled response opens a
/// full-screen video the window draws, with a progress bar and a close control. Watching to the end earns the
/// reward, closing early does not; the reward is delivered when the player closes the video, just before the
/// closed callback, so the game never plays on behind a video still on screen. An unknown or already used
/// identifier fails. How often requests fill and
/// shows succeed is a setting, so every outcome can be tried. Callbacks always come in a later frame on the
/// main thread, never inside the call that asked.
/// </summary>
public sealed class RewardedVideos
{
    public const string NetworkName = "Ostravel Test Videos";

    private readonly Runtime runtime;
    private readonly List<PendingRequest> requests = new();
    private readonly HashSet<string> fillable = new(StringComparer.Ordinal);
    private readonly int outcomesSeed;
    private Random outcomes;
    // Chances drawn so far: a replay that starts mid-run draws as many again to stand where this run stood.
    private long outcomeDraws;
    private int nextResponse = 1;
    private Action? onRewarded;
    private Action? onClosed;

    private readonly record struct PendingRequest(string PlacementId, double DueAt, Action<AdResponse> OnResponse, Action<AdRequestError> OnError);

    internal RewardedVideos(Runtime runtime, int seed = 1)
    {
        this.runtime = runtime;
        outcomesSeed = seed;
        outcomes = new Random(seed);
    }

    /// <summary>Chance (0..1) that a request fills.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Chance (0..1) that showing a filled response plays the video rather than failing.</summary>
    public float ShowSuccessRate { get; set; } = 1f;

    /// <summary>Real seconds a request takes to answer.</summary>
    public float RequestDelay { get; set; } = 0.5f;

    /// <summary>Real seconds a video lasts.</summary>
    public float VideoLength { get; set; } = 5f;

    private readonly LazyClip clip = new();

    /// <summary>
    /// What the video shows: a clip the game recorded of itself, or none for a plain picture. One given by
    /// <see cref="SetClipSource"/> is made the first time it is asked for.
    /// </summary>
    public VideoClip? Clip
    {
        get => clip.Value;
        set => clip.Value = value;
    }

    /// <summary>Where <see cref="Clip"/> comes from, asked only when a video first shows it.</summary>
    public void SetClipSource(Func<VideoClip?> source) => clip.SetSource(source);

    /// <summary>The caption each video shown from now on carries (the screens' language sets it); a video keeps its own.</summary>
    public string Caption { get; set; } = "";

    /// <summary>Whether <see cref="Caption"/> reads right to left.</summary>
    public bool CaptionRightToLeft { get; set; }

    public string? ApplicationId { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The video on screen, or null.</summary>
    public ShownVideo? Current { get; private set; }

    /// <summary>Sets both chances at once: 1 always fills and plays, 0 never does.</summary>
    public void SetAvailability(float rate)
    {
        FillRate = Math.Clamp(rate, 0f, 1f);
        ShowSuccessRate = FillRate;
    }

    /// <summary>Reads "always", "never" or a rate between 0 and 1.</summary>
    public static bool TryParseAvailability(string text, out float rate)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "always":
                rate = 1f;
                return true;
            case "never":
                rate = 0f;
                return true;
        }
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out rate) && rate >= 0f && rate <= 1f;
    }

    public void Initialize(string applicationId, Action<string> onSuccess, Action<string> onFailure)
    {
        if (string.IsNullOrWhiteSpace(applicationId))
        {
            runtime.MainThread.Post(() => onFailure("Initialization failed: no application identifier"));
            return;
        }
        ApplicationId = applicationId;
        IsInitialized = true;
        runtime.MainThread.Post(() => onSuccess(NetworkName));
    }

    /// <summary>Asks for a video for the placement; the answer comes after <see cref="RequestDelay"/> real seconds.</summary>
    public void Request(string placementId, Action<AdResponse> onResponse, Action<AdRequestError> onError) =>
        requests.Add(new PendingRequest(placementId, runtime.Time.RealTimeSinceStart + RequestDelay, onResponse, onError));

    public void Show(string responseId, Action<AdResponse> onOpened, Action onRewardedCallback, Action onClosedCallback, Action<string> onError)
    {
        if (Current != null)
        {
            runtime.MainThread.Post(() => onError("A video is already on screen"));
            return;
        }
        if (!fillable.Remove(responseId))
        {
            var message = responseId.Length == 0 ? "No video has been requested" : $"No video for response {responseId}";
            runtime.MainThread.Post(() => onError(message));
            return;
        }
        if (NextOutcome() >= ShowSuccessRate)
        {
            runtime.MainThread.Post(() => onError("The video could not be played"));
            return;
        }
        var response = new AdResponse(responseId, PlacementOf(responseId));
        Current = new ShownVideo(response, VideoLength, Caption, CaptionRightToLeft);
        onRewarded = onRewardedCallback;
        onClosed = onClosedCallback;
        runtime.Log.Line($"Showing rewarded video {responseId}");
        runtime.MainThread.Post(() => onOpened(response));
    }

    /// <summary>The player closes the video: before its end there is no reward.</summary>
    public void Close()
    {
        var video = Current;
        if (video == null)
            return;
        runtime.Recorder.Note(ReplayEvent.VideoClosed);
        Current = null;
        var rewarded = video.IsFinished ? onRewarded : null;
        var closed = onClosed;
        onRewarded = null;
        onClosed = null;
        runtime.Log.Line(video.IsFinished ? "Rewarded video closed after the reward" : "Rewarded video closed early");
        if (rewarded != null)
            runtime.MainThread.Post(rewarded);
        if (closed != null)
            runtime.MainThread.Post(closed);
    }

    /// <summary>Answers due requests and plays the video on real time; called once per frame by the runtime.</summary>
    internal void Update(float realDelta)
    {
        if (requests.Count > 0)
            AnswerDueRequests();
        var video = Current;
        if (video == null || video.IsFinished)
            return;
        video.Elapsed += realDelta;
        if (video.Elapsed < video.Length)
            return;
        // Earned: the reward goes out with the close.
        video.IsFinished = true;
        runtime.Log.Line($"Rewarded video {video.Response.ResponseId} played to its end");
    }

    private void AnswerDueRequests()
    {
        var now = runtime.Time.RealTimeSinceStart;
        for (var i = 0; i < requests.Count; i++)
        {
            var request = requests[i];
            if (request.DueAt > now)
                continue;
            requests.RemoveAt(i--);
            if (NextOutcome() < FillRate)
            {
                var id = $"{request.PlacementId}#{nextResponse++}";
                fillable.Add(id);
                var response = new AdResponse(id, request.PlacementId);
                runtime.MainThread.Post(() => request.OnResponse(response));
            }
            else
            {
                runtime.MainThread.Post(() => request.OnError(new AdRequestError("No fill: no video is available right now")));
            }
        }
    }

    private double NextOutcome()
    {
        outcomeDraws++;
        return outcomes.NextDouble();
    }

    /// <summary>Where the service stands, for a replay that starts at this moment.</summary>
    internal AdServiceState CaptureState()
    {
        var pending = new (string, double)[requests.Count];
        for (var i = 0; i < requests.Count; i++)
            pending[i] = (requests[i].PlacementId, requests[i].DueAt);
        var fillableIds = fillable.ToArray();
        Array.Sort(fillableIds, StringComparer.Ordinal);
        var video = Current is { } shown
            ? (shown.Response.ResponseId, shown.Length, shown.Elapsed, shown.IsFinished, shown.Caption, shown.CaptionRightToLeft)
            : ((string, float, float, bool, string, bool)?)null;
        return new AdServiceState(outcomeDraws, nextResponse, IsInitialized ? ApplicationId : null, fillableIds, pending, video, Caption, CaptionRightToLeft);
    }

    /// <summary>Puts the service where <see cref="CaptureState"/> found another run's; the answers still out go nowhere.</summary>
    internal void RestoreState(AdServiceState state)
    {
        outcomes = new Random(outcomesSeed);
        for (outcomeDraws = 0; outcomeDraws < state.OutcomeDraws; outcomeDraws++)
            outcomes.NextDouble();
        nextResponse = state.NextResponse;
        ApplicationId = state.ApplicationId;
        IsInitialized = state.ApplicationId != null;
        fillable.Clear();
        fillable.UnionWith(state.Fillable);
        requests.Clear();
        foreach (var (placement, dueAt) in state.Pending)
            requests.Add(new PendingRequest(placement, dueAt, static _ => { }, static _ => { }));
        onRewarded = null;
        onClosed = null;
        Current = state.OnScreen is { } video
            ? new ShownVideo(new AdResponse(video.ResponseId, PlacementOf(video.ResponseId)), video.Length, video.Caption, video.RightToLeft)
            {
                Elapsed = video.Elapsed,
                IsFinished = video.Finished,
            }
            : null;
        Caption = state.Caption;
        CaptionRightToLeft = state.CaptionRightToLeft;
    }

    private static string PlacementOf(string responseId)
    {
        var hash = responseId.LastIndexOf('#');
        return hash > 0 ? responseId[..hash] : responseId;
    }
}
