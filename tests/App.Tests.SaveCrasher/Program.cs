using Engine;
using Engine.Headless;

namespace App.Tests.SaveCrasher;

/// <summary>
/// Boots the data store in the folder given as the first argument, then changes and saves the player data for ever,
/// announcing each round on standard output so the test can kill it in the middle of one.
/// </summary>
public static class Program
{
    /// <summary>The name saved in round n; its length varies so a torn file would show.</summary>
    public static string NameOf(int round) => new((char)('a' + (round % 26)), 1 + (round * 7 % 300));

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: App.Tests.SaveCrasher <data folder>");
            return 2;
        }

        Debug.ConsoleEnabled = false;
        Platform.SetPersistentDataPath(args[0]);
        using var host = new HeadlessHost();
        var store = DataStore.Create();
        var loading = store.Load();
        if (!host.RunUntil(() => loading.Fired, 10) || loading.Error is not null)
        {
            Console.Error.WriteLine("the data store did not load: " + loading.Error);
            return 1;
        }

        var user = store.Local!.Find<UserData>()!;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (var round = user.ClearStageIndex + 1; ; round++)
        {
            Console.Out.WriteLine("round " + round);
            Console.Out.Flush();
            // Two writes per round: the name of this round, then the clear of this round.
            user.SaveUserName(NameOf(round));
            user.SaveClearStage(round);
        }
    }
}
