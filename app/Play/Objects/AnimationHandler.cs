using Engine;
using Tessel.Audio;

namespace App.Play.Objects;

/// <summary>Lets an animation's key frames play sound effects; authored clips call it, code never does.</summary>
public sealed class AnimationHandler : Behaviour
{
    public void PlaySe(int id)
    {
        // Authoring tools and silent test worlds run animations without a sound manager.
        if (SoundManager.Se is null)
        {
            return;
        }

        SE.Play((SE.ID)id);
    }
}
