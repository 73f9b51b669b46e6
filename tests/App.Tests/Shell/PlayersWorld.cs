using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.UI;
using Tessel.Audio;
using Tessel.Caller;
using Tessel.ServInject;
using Tessel.UI;

namespace App.Tests.Shell;

/// <summary>
/// One test's out-game world for the player's screens: the shipped tables and a fresh player, the system UI, an
/// out-game layer (dispatcher and stack) as the out-game scene provides it, a mixer with the two volume parameters,
/// a recording advert service and a recording URL opener.
/// </summary>
internal sealed class PlayersWorld : IDisposable
{
    private readonly DataTestEnvironment m_Data = new();
    private readonly OutGameLayer m_OutGame;

    public PlayersWorld(LanguageType language = LanguageType.English, IReadOnlyDictionary<string, string?>? tables = null)
    {
        m_Data.Host.EnterMainThread();
        if (tables is not null)
        {
            m_Data.UseTables(tables);
        }

        m_Data.Boot();
        User.SaveLanguage(language);

        Mixer = SoundFakes.VolumeMixer();
        SoundFakes.Install(jingles: Jingles, mixer: Mixer);
        SoundManager.SetParamValue(SoundManager.BgmParam, User.BgmVolume, 0f);
        SoundManager.SetParamValue(SoundManager.SeParam, User.SeVolume, 0f);

        PlayerScreensTemplates.Register();
        System = SystemUI.Create();
        m_OutGame = new OutGameLayer();
        ServInjector.Bind<IOutGame>(m_OutGame);
        ServInjector.Bind<IAd>(Ad);
        Platform.SetUrlOpener(url =>
        {
            Urls.Add(url);
            return true;
        });
        Host.Step();
    }

    public HeadlessHost Host => m_Data.Host;

    public DataTestEnvironment Data => m_Data;

    public UserData User => m_Data.User;

    public SystemUI System { get; }

    public DefaultUIStack Stack => m_OutGame.Stack;

    public EventCall EventCall => m_OutGame.EventCall;

    public AudioMixer Mixer { get; }

    public FakeAd Ad { get; } = new();

    public List<string> Urls { get; } = [];

    public List<string> Jingles { get; } = [];

    public MemoryLogSink Log => m_Data.Log;

    /// <summary>A linear volume as the mixer holds it now.</summary>
    public float Volume(string param)
    {
        Mixer.GetFloat(param, out var decibel);
        return SoundUtil.DecibelToVolume(decibel, true);
    }

    /// <summary>Pushes a panel on the out-game stack and waits until it stands open.</summary>
    public T Open<T>(string path, object param)
        where T : class
    {
        Host.Await(((StackEntry)Stack.Push(path, param)).Task);
        Settle();
        return Top<T>();
    }

    public T Top<T>()
        where T : class =>
        Stack.GetActive<IControl>().FirstOrDefault() as T ?? throw new InvalidOperationException("the top panel is not a " + typeof(T).Name);

    public void Settle() => Host.RunUntil(() => !Stack.HasProcess && !System.Stack.HasProcess, 240);

    /// <summary>Presses on the element, holds a frame and releases there.</summary>
    public void Press(Component c)
    {
        new Hand(Host).Press(c);
        Settle();
    }

    /// <summary>The dialog on the system stack, if one is open.</summary>
    public UIDialog? Dialog => System.Stack.GetActive<UIDialog>().FirstOrDefault();

    public void Dispose()
    {
        Platform.SetUrlOpener(null);
        ServInjector.Unbind<IAd>(Ad);
        ServInjector.Unbind<IOutGame>(m_OutGame);
        m_OutGame.Dispose();
        SoundManager.Release();
        m_Data.Dispose();
    }

    /// <summary>The out-game dispatcher and a canvas with the out-game stack, as the out-game scene sets them up.</summary>
    private sealed class OutGameLayer : IOutGame, IOutGameUI, IDisposable
    {
        private readonly GameObject m_Root;

        public OutGameLayer()
        {
            m_Root = GameObject.CreateUI("OutGameUI");
            m_Root.AddComponent<Canvas>();
            m_Root.AddComponent<AppCanvasScaler>(s =>
            {
                s.ReferenceResolution = UITemplates.ReferenceResolution;
                s.MatchWidthOrHeight = 0f;
            });
            var stack = GameObject.CreateUI("Stack", m_Root.Transform);
            stack.RectTransform!.Stretch();
            Stack = stack.AddComponent<DefaultUIStack>();
        }

        public EventCall EventCall { get; } = new();

        public IOutGameUI? UI => this;

        public DefaultUIStack Stack { get; }

        public RectTransform? CanvasRect => m_Root.RectTransform;

        public Camera? Camera => null;

        public void Dispose()
        {
            EventCall.Dispose();
            EngineObject.DestroyImmediate(m_Root);
        }
    }
}
