using System.Runtime.CompilerServices;
using Engine;
using Engine.Headless;

namespace App.Tests.SaveCrasher;

/// <summary>
/// A second copy of the game's data layer for the save tests, in a process of its own so that it can be killed,
/// run beside another copy, or run without rights the test process has.
/// <list type="bullet">
/// <item><c>loop &lt;data folder&gt; [--shared]</c>: boots the data store with that persistent data folder, then changes
/// and saves the player data for ever, announcing each round on standard output so the test can kill it in the
/// middle of one. With <c>--shared</c> it saves into the folder without taking its lock, as on a file system that
/// has none.</item>
/// <item><c>boot &lt;save folder&gt; [--touch-first]</c>: gives the game a store on the folder as a test does, boots it,
/// makes a few changes and exits, saying what it found. With <c>--touch-first</c> the store's type is initialised
/// before the game has a store, as when another test touched it first.</item>
/// </list>
/// Every line starts with a word the tests read: "ready", "round", "found", "saving", "log".
/// </summary>
public static class Program
{
    /// <summary>The name saved in round n; its length varies so a torn file would show.</summary>
    public static string NameOf(int round) => new((char)('a' + (round % 26)), 1 + (round * 7 % 300));

    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: App.Tests.SaveCrasher loop <data folder> [--shared] | boot <save folder> [--touch-first]");
            return 2;
        }

        Debug.ConsoleEnabled = false;
        var options = args[2..];
        return args[0] switch
        {
            "loop" => Loop(args[1], options.Contains("--shared")),
            "boot" => BootOnce(args[1], options.Contains("--touch-first")),
            _ => 2,
        };
    }

    private static int Loop(string dataDir, bool shared)
    {
        using var host = new HeadlessHost();
        var folder = DataFolder.At(dataDir);
        if (shared)
        {
            folder.UseForSaves(exclusive: false);
        }
        else
        {
            folder.UseAsPersistentData();
        }

        var user = Boot(host);
        if (user is null)
        {
            return 1;
        }

        Say("ready " + SavingState());
        for (var round = user.ClearStageIndex + 1; ; round++)
        {
            Say("round " + round);
            // Two writes per round: the name of this round, then the clear of this round.
            user.SaveUserName(NameOf(round));
            user.SaveClearStage(round);
        }
    }

    private static int BootOnce(string saveDir, bool touchFirst)
    {
        if (touchFirst)
        {
            RuntimeHelpers.RunClassConstructor(typeof(SaveData).TypeHandle);
        }

        var log = new MemoryLogSink();
        Debug.AddSink(log);
        using var host = new HeadlessHost();
        SaveData.Use(new SaveData(saveDir));
        var user = Boot(host);
        if (user is null)
        {
            return 1;
        }

        Say("found clear " + user.ClearStageIndex);
        user.SaveClearStage(user.ClearStageIndex + 3);
        user.SaveOption(0.25f, 0.75f);
        Say("saving " + SavingState());
        foreach (var (severity, message) in log.Lines)
        {
            if (severity >= LogSeverity.Warning)
            {
                Say("log " + severity + " " + message.ReplaceLineEndings(" "));
            }
        }

        return 0;
    }

    private static UserData? Boot(HeadlessHost host)
    {
        var (store, loading) = DataBoot.Start(host, 10);
        if (!loading.Fired || loading.Error is not null)
        {
            Console.Error.WriteLine("the data store did not load: " + loading.Error);
            return null;
        }

        return store.Local!.Find<UserData>()!;
    }

    private static string SavingState() => SaveData.Current.CannotSaveReason is { } reason ? "off: " + reason : "on";

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
