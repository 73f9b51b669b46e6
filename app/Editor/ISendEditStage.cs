using Tessel;

namespace App.Editor;

/// <summary>Offers a player-made stage for publication through the hosted stage form.</summary>
public interface ISendEditStage
{
    ITriggerAction<bool> Request(string userName, string userId, string title, string stageData);
}
