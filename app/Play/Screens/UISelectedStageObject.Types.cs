namespace App.Play.Screens;

/// <summary>The selection ring; the key an object announces its selection by.</summary>
public sealed partial class UISelectedStageObject : Engine.Behaviour
{
    public enum RecieveEvent
    {
        /// <summary>Argument: the selected <see cref="StageObject"/>.</summary>
        Select = 0,
    }
}
