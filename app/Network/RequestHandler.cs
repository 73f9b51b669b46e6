using System.Collections;
using System.Globalization;
using Engine;
using Engine.Web;
using Tessel;

namespace Network;

/// <summary>
/// One call to the game server, tried up to its attempt limit on its owner's frame loop; the answer or the last
/// error arrives through the action <see cref="Do"/> hands back.
/// </summary>
public sealed class RequestHandler<T> : IRequestHandler
{
    /// <summary>The usual default of HTTP clients, applied where a call sets no limit.</summary>
    public const float TransportTimeoutSeconds = NetworkSettings.DefaultFormTimeoutSeconds;

    private readonly APIHandler m_Owner;
    private readonly CancellationTokenSource m_Abort = new();
    private RoutineHandle? m_Routine;
    private Trigger<T>? m_Future;
    private bool m_Completed;

    public RequestHandler(APIHandler owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        m_Owner = owner;
    }

    public event Action<IRequestHandler>? OnComplete;

    /// <summary>
    /// Starts the call. A limit below one attempt or a method this client cannot send fails the action at once with
    /// the reason: reported as success, or left pending, either would mislead the caller.
    /// </summary>
    public ITriggerAction<T> Do(IAPI<T> api)
    {
        ArgumentNullException.ThrowIfNull(api);
        if (m_Future is not null)
        {
            throw new InvalidOperationException("A request handler runs one call.");
        }

        var future = new Trigger<T>();
        m_Future = future;
        future.Action.OnCancel += OnActionCancelled;

        if (api.AutoRetryCount < 1)
        {
            Fail(new ArgumentOutOfRangeException(
                nameof(api),
                api.AutoRetryCount,
                string.Create(CultureInfo.InvariantCulture, $"{api.GetType().Name}.AutoRetryCount is {api.AutoRetryCount}: a request needs at least one attempt, so nothing was sent.")));
            return future.Action;
        }

        if (api.Method is not (Method.GET or Method.POST))
        {
            Fail(new NotSupportedException(
                string.Create(CultureInfo.InvariantCulture, $"{api.GetType().Name} asks for method {api.Method}: only GET and POST are sent, so nothing was sent.")));
            return future.Action;
        }

        m_Routine = m_Owner.StartRoutine(Run(api, future));
        return future.Action;
    }

    /// <summary>Abandons the call: the transfer is aborted and the action is cancelled.</summary>
    public void Cancel()
    {
        Stop();
        m_Future?.Dispose();
    }

    private IEnumerator Run(IAPI<T> api, Trigger<T> future)
    {
        Exception? last = null;
        for (var attempt = 0; attempt < api.AutoRetryCount; attempt++)
        {
            var request = CreateRequest(api);
            var sending = request.SendAsync(m_Abort.Token);
            yield return sending;
            var response = WebExchange.Completed(sending);
            if (response.IsSuccess)
            {
                T result;
                try
                {
                    result = api.CreateResponse(response.Text);
                }
                catch (Exception ex)
                {
                    // An answer the call cannot read is no better for trying again.
                    Finish();
                    future.Error(ex);
                    yield break;
                }

                Finish();
                future.Fire(result);
                yield break;
            }

            // A redirect is not followed: it is the server's answer, and a failed attempt like an error status.
            last = response.StatusCode >= 300
                ? new HTTPException(response.ErrorMessage, response.StatusCode)
                : new NetworkException(response.ErrorMessage);
        }

        Finish();
        future.Error(last!);
    }

    private WebRequest CreateRequest(IAPI<T> api)
    {
        var url = m_Owner.Config.Host + api.CreatePath();
        if (api.Method == Method.GET)
        {
            var get = WebRequest.Get(url);
            get.Timeout = api.Timeout > 0 ? api.Timeout : TransportTimeoutSeconds;
            return get;
        }

        var post = WebRequest.PostJson(url, api.ParamToJson() ?? string.Empty).SetHeader("Content-Type", "application/json");
        // A POST has no limit of its own; the transport's usual one keeps a server that never answers from holding
        // the call, and its caller, for ever.
        post.Timeout = TransportTimeoutSeconds;
        return post;
    }

    private void Fail(Exception ex)
    {
        Debug.LogError("[APIHandler] " + ex.Message);
        Finish();
        m_Future!.Error(ex);
    }

    private void OnActionCancelled() => Stop();

    private void Stop()
    {
        if (m_Completed)
        {
            return;
        }

        if (m_Routine is not null)
        {
            m_Owner.StopRoutine(m_Routine);
            m_Routine = null;
        }

        m_Abort.Cancel();
        Finish();
    }

    /// <summary>Tells the owner once that this call is over, however it ended.</summary>
    private void Finish()
    {
        m_Routine = null;
        if (m_Completed)
        {
            return;
        }

        m_Completed = true;
        m_Abort.Dispose();
        OnComplete?.Invoke(this);
    }
}
