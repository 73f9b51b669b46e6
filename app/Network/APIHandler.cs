using Engine;
using Tessel;
using Tessel.ServInject;

namespace Network;

/// <summary>The game-server client: runs each call on its own frame loop and cancels whatever is under way when destroyed.</summary>
public sealed class APIHandler : Behaviour, IAPIHandler, IDisposable
{
    private readonly List<IRequestHandler> m_Requests = [];

    private APIConfigs? m_Config;
    private Func<APIConfigs>? m_ConfigSource;

    /// <summary>How to reach the server; one given as a source is made when first asked for.</summary>
    public APIConfigs Config
    {
        get
        {
            if (m_Config is null && m_ConfigSource is { } source)
            {
                m_ConfigSource = null;
                m_Config = source();
            }

            return m_Config ??= new(string.Empty);
        }
    }

    /// <summary>The number of calls under way.</summary>
    public int RequestCount => m_Requests.Count;

    /// <summary>Makes the "APIHandler" object with this component, speaking to the server of <paramref name="config"/>.</summary>
    public static APIHandler Create(APIConfigs config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var handler = Create();
        handler.m_Config = config;
        return handler;
    }

    /// <summary>
    /// Like <see cref="Create(APIConfigs)"/>, with the configuration made at the first call rather than at boot,
    /// where reading the settings would hold the first frame back for a server most runs never call.
    /// </summary>
    public static APIHandler Create(Func<APIConfigs> config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var handler = Create();
        handler.m_ConfigSource = config;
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

    private static APIHandler Create() => new GameObject(nameof(APIHandler)).AddComponent<APIHandler>();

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
