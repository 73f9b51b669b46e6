using Tessel;
using Tessel.Contents;

namespace App.Shell;

/// <summary>Covers the screen before a scene switch and uncovers it once the next scene has built its screen.</summary>
public sealed class FaderModule : Module
{
    public const float Duration = 0.2f;

    public override ModuleType Type => (ModuleType)15;

    public override Task OnPreSwitch(Content prev, Content next) => Fade(cover: true);

    public override Task OnEndSwitch(Content prev, Content next) => Fade(cover: false);

    private static async Task Fade(bool cover)
    {
        // Without a fader (a failed system UI) the switch still happens, only uncovered.
        if (Game.Fader is not { } fader)
        {
            return;
        }

        var trigger = new Trigger();
        if (cover)
        {
            fader.Out(Duration, null, trigger.Fire);
        }
        else
        {
            fader.In(Duration, null, trigger.Fire);
        }

        await trigger.Action;
    }
}
