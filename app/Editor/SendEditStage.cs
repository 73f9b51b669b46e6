using Engine;
using Tessel;
using Tessel.ServInject;

namespace App.Editor;

/// <summary>Posts a player-made stage to the hosted stage form; reachable as <see cref="ISendEditStage"/> while its object exists.</summary>
public sealed class SendEditStage : FormSender, ISendEditStage
{
    protected override string SuccessMessage => "EditStage request success.";

    /// <summary>Makes the "SendEditStage" object, with no parent, with this component on it.</summary>
    public static SendEditStage Create() => new GameObject(nameof(SendEditStage)).AddComponent<SendEditStage>();

    public ITriggerAction<bool> Request(string userName, string userId, string title, string stageData) =>
        Send(
        [
            new("entry.1541587066", userName),
            new("entry.8786057", userId),
            new("entry.9698291", title),
            new("entry.990036030", stageData),
            new("entry.696500641", Platform.AppVersion),
            new("entry.1786345435", DeviceText),
        ]);

    protected override Uri SelectForm(NetworkSettings settings) => settings.StageFormUri;

    protected override void Bind() => ServInjector.Bind<ISendEditStage>(this);

    protected override void Unbind() => ServInjector.Unbind<ISendEditStage>(this);
}
