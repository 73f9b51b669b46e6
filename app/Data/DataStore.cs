using System.Collections;
using Engine;
using Tessel;
using Tessel.ServInject;

namespace App.Data;

/// <summary>
/// The data service: owns the master tables and the player's stored objects, loads both at boot and is reachable
/// as <see cref="IDataStore"/> while its object exists.
/// </summary>
public sealed class DataStore : Behaviour, IDataStore, IDisposable
{
    public IMasterDataHandler? Master { get; private set; }

    public IUserDataHandler? Local { get; private set; }

    /// <summary>Makes the "DataStore" object under the parent (none at boot) with this component on it.</summary>
    public static DataStore Create(Transform? parent = null)
    {
        var go = new GameObject(nameof(DataStore), parent);
        return go.AddComponent<DataStore>();
    }

    /// <summary>
    /// Starts loading the tables, then the player's objects, then binds them; the action fires with true when all is
    /// done, or fails with the error that stopped it (a broken table), so a boot that waits on it sees the fault.
    /// </summary>
    public ITriggerAction<bool> Load()
    {
        var trigger = new Trigger<bool>();
        Master = new MasterDataStore();
        // The player's files are the running game's: its own save folder and lock.
        Local = new UserDataStore(SaveData.Current);
        StartRoutine(LoadRoutine(trigger, Master, Local));
        return trigger.Action;
    }

    public void Dispose() => Destroy(GameObject);

    protected override void Awake() => ServInjector.Bind<IDataStore>(this);

    protected override void OnDestroy() => ServInjector.Unbind<IDataStore>(this);

    private static IEnumerator LoadRoutine(Trigger<bool> trigger, IMasterDataHandler master, IUserDataHandler local)
    {
        // The tables load first: the player's objects are bound to them once both are in.
        foreach (var load in new Func<ITriggerAction<bool>>[] { master.Load, local.Load })
        {
            ITriggerAction<bool> step;
            try
            {
                step = load();
            }
            catch (Exception ex)
            {
                Fail(trigger, ex);
                yield break;
            }

            // Both loads read their files in the call and answer done; waiting a frame for each would only hold the
            // main screen back.
            if (!step.Fired && !step.Canceled)
            {
                yield return step;
            }

            if (step.Error is not null)
            {
                Fail(trigger, step.Error);
                yield break;
            }
        }

        local.Bind(master);
        trigger.Fire(true);
    }

    private static void Fail(Trigger<bool> trigger, Exception ex)
    {
        Debug.LogException(ex, "[DataStore] Load failed");
        trigger.Error(ex);
    }
}
