using Engine;
using Tessel;
using Tessel.ServInject;

namespace Network;

/// <summary>The game-server client: runs each call on its own frame loop and cancels whatever is under way when destroyed.</summary>
public sealed class APIHandler : Behaviour, IAPIHandler, IDisposable
{
    private readonly List<IRequestHandler> m_Requests = [];

    public APIConfigs Config { get; private set; } = new(string.Empty);

    /// <summary>The number of calls under way.</summary>
    public int RequestCount => m_Requests.Count;

    /// <summary>Makes the "APIHandler" object with this component, speaking to the server of <paramref name="config"/>.</summary>
    public static APIHandler Create(APIConfigs config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var go = new GameObject(nameof(APIHandler));
        var handler = go.AddComponent<APIHandler>();
        handler.Config = config;
        return handler;
    }

    public ITriggerAction<T> Request<T>(IAPI<T> api)
    {
        ArgumentNullException.ThrowIfNull(api);
        var handler = new RequestHandler<T>(this);
        handler.OnComplete += Remove;
        m_Requests.Add(handler);
        return handler.Do(api);
    }

    public void Dispose() => Destroy(GameObject);

    protected override void Awake() => ServInjector.Bind<IAPIHandler>(this);

    protected override void OnDestroy()
    {
        ServInjector.Unbind<IAPIHandler>(this);
        // Cancelling removes each from the list, so work on a copy.
        foreach (var request in m_Requests.ToArray())
        {
            request.Cancel();
        }

        m_Requests.Clear();
    }

    private void Remove(IRequestHandler request) => m_Requests.Remove(request);
}
