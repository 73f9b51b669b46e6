using Tessel.ServInject;

namespace App.Shell;

/// <summary>The game's services, each read from the service locator on every call; null while no provider is bound.</summary>
public static class Game
{
    public static ISystemUI? SystemUI => ServInjector.Resolve<ISystemUI>();

    public static IFill? Fill => ServInjector.Resolve<IFill>();

    public static IFader? Fader => ServInjector.Resolve<IFader>();

    public static IDataStore? Data => ServInjector.Resolve<IDataStore>();

    public static IAd? Ad => ServInjector.Resolve<IAd>();

    public static ISupport? Support => ServInjector.Resolve<ISupport>();

    public static ISendEditStage? SendEditStage => ServInjector.Resolve<ISendEditStage>();

    public static IAPIHandler? Network => ServInjector.Resolve<IAPIHandler>();

    public static IOutGame? OutGame => ServInjector.Resolve<IOutGame>();

    public static IInGame? InGame => ServInjector.Resolve<IInGame>();
}
