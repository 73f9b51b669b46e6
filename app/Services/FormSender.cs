using System.Collections;
using Engine;
using Engine.Web;
using Tessel;

namespace App.Services;

/// <summary>
/// A hosted-form poster: one submission at a time, sent once, its outcome in the log and in the returned action.
/// The form is posted to an address made from the settings alone; what the player typed travels only in the body.
/// </summary>
public abstract class FormSender : Behaviour
{
    public const string BusyMessage = "Sending...";

    private RoutineHandle? m_Sending;
    private Trigger<bool>? m_Pending;
    private CancellationTokenSource? m_Abort;

    private Uri? m_Url;
    private float m_TimeoutSeconds = NetworkSettings.DefaultFormTimeoutSeconds;

    /// <summary>
    /// The form's response endpoint. Without <see cref="Configure"/> it comes from the settings asset when first
    /// asked for, not at wake: reading the settings costs the first frame, and most runs never post a form.
    /// </summary>
    public Uri URL
    {
        get
        {
            if (m_Url is null)
            {
                Configure(NetworkSettings.Load());
            }

            return m_Url!;
        }
    }

    /// <summary>Seconds a post may wait for its answer; the transport's limit, as the post has none of its own.</summary>
    public float TimeoutSeconds
    {
        get
        {
            _ = URL;
            return m_TimeoutSeconds;
        }
    }

    /// <summary>Whether a submission is under way.</summary>
    public bool IsSending => m_Sending is not null;

    /// <summary>The line logged when a submission is accepted.</summary>
    protected abstract string SuccessMessage { get; }

    /// <summary>The "{model} {operating system}" text both forms carry.</summary>
    protected static string DeviceText => Platform.DeviceModel + " " + Platform.OperatingSystemName;

    /// <summary>Points the sender at its form in <paramref name="settings"/>.</summary>
    public void Configure(NetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        m_Url = SelectForm(settings);
        m_TimeoutSeconds = settings.FormTimeoutSeconds;
    }

    public void Dispose() => Destroy(GameObject);

    protected abstract Uri SelectForm(NetworkSettings settings);

    protected override void Awake() => Bind();

    protected override void OnDestroy()
    {
        // The routine dies with the object. A request under way is abandoned: its transfer is aborted and its action
        // cancelled, so nothing waiting on it waits for ever.
        m_Sending = null;
        m_Abort?.Cancel();
        m_Pending?.Dispose();
        m_Pending = null;
        Unbind();
    }

    protected abstract void Bind();

    protected abstract void Unbind();

    /// <summary>Starts posting the fields in their order, or fails at once with "Sending..." while another is under way.</summary>
    protected ITriggerAction<bool> Send(KeyValuePair<string, string>[] fields)
    {
        var trigger = new Trigger<bool>();
        if (m_Sending is not null)
        {
            trigger.Error(new InvalidOperationException(BusyMessage));
            return trigger.Action;
        }

        var request = WebRequest.PostForm(URL.AbsoluteUri, fields);
        request.Timeout = TimeoutSeconds;
        // The status says whether the form was taken; the page after it is of no use, so none of it is read or inflated.
        request.ReadsAnswer = false;
        m_Pending = trigger;
        m_Abort = new CancellationTokenSource();
        m_Sending = StartRoutine(SendRoutine(request, trigger, m_Abort));
        return trigger.Action;
    }

    private IEnumerator SendRoutine(WebRequest request, Trigger<bool> trigger, CancellationTokenSource abort)
    {
        try
        {
            var sending = request.SendAsync(abort.Token);
            yield return sending;
            var response = WebExchange.Completed(sending);
            if (!response.IsSuccess)
            {
                Debug.LogError(response.ErrorMessage);
                // Any status but a 2xx came from the server itself, a redirect (never followed) included.
                trigger.Error(response.StatusCode >= 300
                    ? new HTTPException(response.ErrorMessage, response.StatusCode)
                    : new NetworkException(response.ErrorMessage));
                yield break;
            }

            Debug.Log(SuccessMessage);
            trigger.Fire(true);
        }
        finally
        {
            // Cleared however the routine ends, so one bad exchange never leaves the sender refusing every later one.
            m_Sending = null;
            m_Pending = null;
            m_Abort = null;
            abort.Dispose();
        }
    }
}
